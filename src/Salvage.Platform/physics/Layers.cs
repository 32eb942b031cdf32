namespace Salvage.Platform;

/// <summary>
/// The 32 physics layers of scene objects and their names. The game's layers are fixed here; content
/// refers to them by name. Layers 10-31 start unnamed and can be named by the game at start-up.
/// </summary>
public static class Layers
{
    public const int Count = 32;

    public const int Default = 0;
    /// <summary>Floors and terrain: what falling bodies and ground rays stop on.</summary>
    public const int Ground = 1;
    /// <summary>Walls and obstacles that block lines of sight and projectiles.</summary>
    public const int Wall = 2;
    public const int Player = 3;
    public const int Enemy = 4;
    public const int Projectile = 5;
    /// <summary>Dropped items and coins.</summary>
    public const int Item = 6;
    /// <summary>Interplay trigger volumes (shops, exits, firing ranges).</summary>
    public const int Trigger = 7;
    /// <summary>Bone bodies of ragdolls.</summary>
    public const int Ragdoll = 8;
    public const int UI = 9;

    private static readonly string[] _names = new string[Count];

    static Layers() => ResetNames();

    /// <summary>The name of a layer, or an empty text for an unnamed one.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : string.Empty;

    /// <summary>The layer with the given name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (var i = 0; i < Count; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0-31");
        _names[layer] = name ?? string.Empty;
    }

    /// <summary>Back to the game's fixed names (tests that rename layers call this).</summary>
    public static void ResetNames()
    {
        Array.Fill(_names, string.Empty);
        _names[Default] = "Default";
        _names[Ground] = "Ground";
        _names[Wall] = "Wall";
        _names[Player] = "Player";
        _names[Enemy] = "Enemy";
        _names[Projectile] = "Projectile";
        _names[Item] = "Item";
        _names[Trigger] = "Trigger";
        _names[Ragdoll] = "Ragdoll";
        _names[UI] = "UI";
    }
}
