namespace QuietDeck.Customization;

/// <summary>The categories of worn pieces; the value indexes selections and skin tables.</summary>
public enum CustomizableBodyType
{
    HAT = 0,
    FRONT_ARM = 1,
    BACK_ARM = 2,
    CHEST = 3,
    LEG = 4,
    BACK = 5,
    /// <summary>The body colour.</summary>
    BODY = 6,
    SET = 7,
    COUNT = 8,
}

/// <summary>Carried by every item; nothing depends on it yet.</summary>
public enum ItemRarity
{
    COMMON = 0,
    UNCOMMON = 1,
    RARE = 2,
    EPIC = 3,
    COUNT = 4,
}

/// <summary>
/// The skin names of the character's skeleton data, per category. An item's selection ID is its
/// index in its category's array; stored selections depend on the order, so never reorder.
/// </summary>
public static class CustomizablePartNames
{
    public static readonly string[] Hat =
    [
        "Hats/hats-cowboy_hat", "Hats/hats-dog_hat", "Hats/hats-hawaii-hat", "Hats/hats-king_hat", "Hats/hats-pirate-hat",
        "Hats/hats-rabbit-hat", "Hats/hats-robber-hat", "Hats/hats-unicorn-blue-hat", "Hats/hats-unicorn-pink-hat",
        "Hats/hats-wizard-hat", "Hats/hats-pirate2-hat",
    ];

    public static readonly string[] Back =
    [
        "back/back-cowboy_back", "back/back-dog", "back/back-king-cape", "back/back-pirate-back", "back/back-rabbit-back",
        "back/back-robber-back", "back/back-unicorn-blue-back", "back/back-unicorn-pink-back", "back/back-wizard-back",
        "back/back-pirate2-back", "back/back-pinata", "back/back-postit-back", "back/back-zombie",
    ];

    public static readonly string[] Chest =
    [
        "Jackets/jacket-cowboy_jacket", "Jackets/jacket-hawaii-jacket", "Jackets/jacket-king-jacket",
        "Jackets/jacket-unicorn-blue-jacket", "Jackets/jacket-unicorn-pink-jacket", "Jackets/jacket-wizard-jacket",
        "Jackets/jackets-pirate-jacket", "Jackets/jackets-robber-jacket", "Jackets/jackets-pirate2-jacket",
        "Jackets/jacket-pinata", "Jackets/jackets-postit-jacket", "Jackets/jackets-zombie-jacket",
    ];

    public static readonly string[] Leg =
    [
        "Boots/boots-cowboy_boots", "Boots/boots-hawaii-boots", "Boots/boots-king-boots", "Boots/boots-pirate-boots",
        "Boots/boots-robber-boots", "Boots/boots-unicorn-blue-boots", "Boots/boots-unicorn-pink-boots",
        "Boots/boots-wizard-boots", "Boots/boots-pirate2-boots", "Boots/boots-pinata", "Boots/boots-postit-boots",
        "Boots/boots-zombie",
    ];

    /// <summary>In colour order: entry i is the skin of colour i.</summary>
    public static readonly string[] Colours =
    [
        "skin-base colors/White", "skin-base colors/Orange", "skin-base colors/Red", "skin-base colors/blue",
        "skin-base colors/green", "skin-base colors/light-blue", "skin-base colors/light-green",
        "skin-base colors/light-orange", "skin-base colors/light-pink", "skin-base colors/light-yellow",
        "skin-base colors/lilac", "skin-base colors/magenta", "skin-base colors/purple", "skin-base colors/ultramarine",
        "skin-base colors/yellow", "skin-base colors/black", "skin-base colors/grey", "skin-base colors/pink_agent",
        "skin-base colors/purple_2",
    ];

    public static readonly string[] BArm =
    [
        "Back Arm/2arm-cowboy_barm", "Back Arm/2arm-king_barm", "Back Arm/2arm-pirate-barm", "Back Arm/2arm-robber-barm",
        "Back Arm/2arm-unicorn-blue-wand", "Back Arm/2arm-unicorn-pink-wand", "Back Arm/2arm-wizard-barm",
        "Back Arm/2arm-pirate2-barm", "Back Arm/2arm-pinata-barm", "Back Arm/2arm-postit-barm", "Back Arm/2arm-zombie-barm",
    ];

    public static readonly string[] FArm =
    [
        "Front Arm/1arm-cowboy_farm", "Front Arm/1arm-hawaii-farm", "Front Arm/1arm-king-farm", "Front Arm/1arm-pirate-farm",
        "Front Arm/1arm-robber-farm", "Front Arm/1arm-wizard-farm", "Front Arm/1arm-pirate2-farm",
        "Front Arm/1arm-pinata-farm", "Front Arm/1arm-postit-farm", "Front Arm/1arm-zombie-farm",
    ];

    public static readonly string[] Set =
    [
        "full-skins/0-cowboy", "full-skins/0-king", "full-skins/0-unicorn-blue", "full-skins/0-Pirate", "full-skins/0-robber",
        "full-skins/0-wizard", "full-skins/0-unicorn-pink", "full-skins/0-Pirate2",
    ];

    /// <summary>The worn skin to build and the weapon every look carries.</summary>
    public const string Weapon = "weapon/weapon-knife";

    /// <summary>The skin table of a body type, or null for one without (the count).</summary>
    public static string[]? TableFor(CustomizableBodyType type) => type switch
    {
        CustomizableBodyType.HAT => Hat,
        CustomizableBodyType.FRONT_ARM => FArm,
        CustomizableBodyType.BACK_ARM => BArm,
        CustomizableBodyType.CHEST => Chest,
        CustomizableBodyType.LEG => Leg,
        CustomizableBodyType.BACK => Back,
        CustomizableBodyType.BODY => Colours,
        CustomizableBodyType.SET => Set,
        _ => null,
    };

    /// <summary>The skin name of an entry, or null when the ID is −1 or outside the table.</summary>
    public static string? NameFor(CustomizableBodyType type, int selectionID)
    {
        var table = TableFor(type);
        return table != null && (uint)selectionID < (uint)table.Length ? table[selectionID] : null;
    }

    /// <summary>Every skin name of every table, the weapon included.</summary>
    public static IEnumerable<string> All()
    {
        yield return Weapon;
        foreach (var t in new[] { Hat, Back, Chest, Leg, Colours, BArm, FArm, Set })
            foreach (var n in t) yield return n;
    }
}
