namespace Tidewrack.Game.Text;

/// <summary>
/// Every key the game looks up in the text table, by the screen that shows it. The shipped document
/// must hold each of them in all six languages (the content tests check it).
/// </summary>
public static class TextKeys
{
    /// <summary>The sign-in form and its loading message.</summary>
    public static readonly IReadOnlyList<string> SignIn =
    [
        "LICENSE", "APPLY", "ENTERMAIL", "ENTERPASS", "ENTERNICK", "REMEMBER", "LOGIN", "REGISTRATION", "GPS", "GC",
        "APPLE", "BACKBTN", "SENDBTN", "MAIL", "FBLogin", "ALREADY", "CONNECT", "TAGLINE", "PLAYSIGNIN", "FORGOTPASS",
        "RESETTITLE", "RESETHINT", "CONSENTTITLE", "COMMUNITY", "PHOTOS", "STOREPAGE", "ERRNICKLENGTH", "ERRPASSLENGTH",
        "ACCOUNTCREATED", "REGISTERING", "TERMS", "PRIVACY", "LINKOPENED", "LINKNOOPENER", "LINKBROKEN",
    ];

    /// <summary>The lobby's labels and the room form's validation message.</summary>
    public static readonly IReadOnlyList<string> Lobby =
    [
        "CREATEROOM", "SELECTHERO", "FINDROOM", "SELECTING", "FILTER", "MATCHNAME", "MATCHPASS", "ISPRIVATE", "CREATEBTN",
        "BACKBTN", "LOADING", "FRIENDS", "ROOMLEGTH", "WOMAN", "MAN", "RATEBTN", "LOGOUT", "NOROOMS", "ERRROOMPASS",
        "ERRROOMFULL", "ERRROOMGONE", "ERRROOMTRIES", "ERRROOMNAME", "ROOMSUNREACHABLE", "HOSTLEFT", "CONNLOST", "RAFTUNREAD",
    ];

    /// <summary>The HUD's labels, the death dialog, the settings caption and the feed's hooking notices.</summary>
    public static readonly IReadOnlyList<string> Hud =
    [
        "COMPONENTS", "TOOLS", "UPGRADE", "EQUIP", "APPLY", "SENS", "DEATHDIALOG", "RESUMO", "DL1", "DL2", "DI1", "DI2",
        "HOOKFALSE", "HOOKTRUE", "PLAYERJOINED", "PLAYERLEFT", "MENUTITLE", "RESUME", "LEAVEROOM", "QUITGAME",
        "SETTINGS", "CHAT", "PLAYERS", "CANBUILD", "CANREMOVE", "NOPLAYERS", "REWARDS", "REWARDHINT", "REFILLTHIRST",
        "REFILLHUNGER", "REFILLHEALTH", "REFILLSLEEP", "REST", "CHATHINT", "SEND", "CHATTOOFAST", "AUTOHOOK", "CAMERAMODE",
        "CAM0", "CAM1", "CAM2", "CAM3", "VOLUME", "FULLSCREEN", "LANGUAGE", "KEYS", "KEYNAMESPACE", "KEYNAMEMOUSE",
        "KEYNAMEENTER", "KEYWALK", "KEYJUMP", "KEYLOOK", "KEYCAPTURE", "KEYACTION", "KEYQUICK", "KEYINVENTORY", "KEYCRAFT",
        "KEYREWARDS", "KEYCHAT", "KEYCAMERA", "KEYSETTINGS", "KEYPLAYERS", "KEYFULLSCREEN", "KEYMENU", "INVENTORY",
        "Leaves", "Rope", "Wood", "Log", "Scrap", "Seed", "Bread", "BobNormal", "Potato", "Meat",
    ];

    /// <summary>The bonus captions of the inventory and the tooltip, and the tooltip's buttons.</summary>
    public static readonly IReadOnlyList<string> Inventory =
    [
        "DEFENCE", "THIRST", "HUNGRY", "REGENERATION", "REWARD", "CRAFT", "USE", "DROP",
    ];

    /// <summary>The rewarded video's overlay and the line that says none is ready yet.</summary>
    public static readonly IReadOnlyList<string> Ads =
    [
        "ADTITLE", "ADREWARDIN", "ADSKIP", "ADSKIPINFO", "ADEARNED", "ADCLOSE", "ADLINE1", "ADLINE2", "ADLINE3", "ADNOTREADY", "REWARDPACKS",
    ];

    /// <summary>What building tells the player: the master's refusals, the missing rights and blocks, the keys of each mode.</summary>
    public static readonly IReadOnlyList<string> Building =
    [
        "BUILDNORIGHT", "REMOVENORIGHT", "BUILDUNKNOWN", "BUILDFAR", "BUILDTAKEN", "BUILDBADPLACE", "BUILDNONE",
        "BUILDHINT", "REMOVEHINT",
    ];

    /// <summary>The crafting panel, the sleep view and what the player is told when a craft or a press cannot be made.</summary>
    public static readonly IReadOnlyList<string> Crafting =
    [
        "CRAFTING", "SLEEPING", "CRAFTBUSY", "NOTENOUGH", "NEEDLEVEL", "INVENTORYFULL", "NOWATER", "NOBULLETS", "NOINPUT",
    ];

    /// <summary>The buttons on the torch, the water wheel and the catapult, and the open chest's panel.</summary>
    public static readonly IReadOnlyList<string> Stations =
    [
        "LIGHTON", "LIGHTOFF", "SWITCHON", "SWITCHOFF", "TURN", "FIRE", "CHESTHINT", "CHESTFULL", "CHESTUNREAD", "INVENTORY",
        "INVENTORYFULL", "Chest",
    ];

    /// <summary>The hints a new player is shown once each, the first time a control matters.</summary>
    public static readonly IReadOnlyList<string> Hints =
    [
        "HINTMOVE", "HINTLOOK", "HINTHOOK", "HINTINVENTORY", "HINTCRAFT", "HINTBUILD",
    ];

    /// <summary>Item names the game's logic relies on; each is also the key of the item's display name.</summary>
    public static readonly IReadOnlyList<string> Items =
    [
        // Resources and consumables.
        "Leaves", "Wood", "Scrap", "Log", "Rope", "Skin", "Seed", "Potato", "Flour", "Bob", "BobSea", "Fish", "Meat",
        "SharkMeat", "Bullets",

        // Products of the stations.
        "Bread", "BobNormal", "FishCooked", "MeatCooked", "PotatoCooked", "SharkCooked",

        // Hand tools.
        "Hook1", "Hook2", "Hook3", "Hook4", "Hook5", "Hook6", "Axe1", "Axe2", "Axe3", "Spear1", "Spear2", "Spear3",
        "Spear4", "Torch1", "Torch2", "Torch3", "Crowbar", "Rog", "Gun",

        // Raft blocks.
        "Foundation", "Floor", "Wall", "Roof", "Column", "Ladder", "Fence", "Bridge", "Hoist", "Hammock", "Chest", "Grill",
        "Stove", "Mill", "Sawmill", "Filter", "FishTrap", "PotatoTree", "PalmTree", "WaterWheel", "Torch", "Catapult",
        "Trap",
    ];

    /// <summary>The key of an item's description: its name followed by "_DESC".</summary>
    public static string DescriptionOf(string itemName) => itemName + "_DESC";

    /// <summary>Every key above, item descriptions included, each once.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        .. SignIn.Concat(Account.SignInFailure.Keys).Concat(Lobby).Concat(Hud).Concat(Inventory).Concat(Ads).Concat(Building).Concat(Crafting).Concat(Stations).Concat(Hints).Concat(Items).Concat(Items.Select(DescriptionOf)).Distinct(StringComparer.Ordinal),
    ];
}
