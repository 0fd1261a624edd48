namespace QuietDeck.Core;

/// <summary>How an input button reports: pressed, released or tapped.</summary>
public enum ButtonTriggerType
{
    DOWN = 0,
    UP = 1,
    CLICK = 2,
    COUNT = 3,
}
