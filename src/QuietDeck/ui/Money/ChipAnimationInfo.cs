using QuietDeck.Engine.UI;

namespace QuietDeck.UI;

/// <summary>
/// One chip flight: where the chips appear, where they fly to, what the balance gains when the
/// first one lands, and what runs once every chip is launched and once the flight is over.
/// </summary>
public readonly record struct ChipAnimationInfo(
    UIRect? startTransform,
    UIRect? endTransform,
    int chipsToAdd,
    Action? callback,
    Action? allActionFinish);
