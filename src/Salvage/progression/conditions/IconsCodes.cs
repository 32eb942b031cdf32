/*
 * A fixed lookup from item id to sprite tag, which ContainItemCondition places after the size tag
 * in its progress label.
 */
namespace Implementations.Conditions;

/// <summary>The rich-text sprite tag that shows an item's icon inside a label. Sprite 4 is unused.</summary>
public static class IconsCodes
{
    public const string UnknownItemId = "UNKNOWN ITEM ID";

    private static readonly Dictionary<string, string> Codes = new()
    {
        ["Wrench Item"] = "<sprite=0>",
        ["Blue Pipe Item"] = "<sprite=1>",
        ["Orange Brick Item"] = "<sprite=2>",
        ["Canister Item"] = "<sprite=3>",
        ["Yellow Gear Item"] = "<sprite=5>",
        ["TNT Item"] = "<sprite=6>",
        ["Key Item"] = "<sprite=7>",
        ["Coin Item"] = "<sprite=8>",
        ["Red Brick Item"] = "<sprite=9>",
        ["Gas Cutter Item"] = "<sprite=10>",
    };

    public static string OfItem(string itemId)
    {
        // Null is tested first because a dictionary lookup throws on a null key. Matching is exact
        // and case-sensitive: "Key Item" gives sprite 7, "key item" the unknown text.
        return itemId != null && Codes.TryGetValue(itemId, out var code) ? code : UnknownItemId;
    }
}
