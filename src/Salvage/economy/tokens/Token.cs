using Newtonsoft.Json;

namespace Implementations.Tokens;

/// <summary>
/// Declares one token: a named counter the player keeps (coins, kills, level starts). Tokens are equal by
/// id; every token hashes alike so hashing agrees with that equality whatever the id.
/// </summary>
public class Token
{
    private static readonly int ClassHash = "Token".GetHashCode();

    [JsonProperty] private string _id;

    public Token()
    {
    }

    public Token(string id)
    {
        _id = id;
    }

    [JsonIgnore] public string Id
    {
        get => _id;
        set => _id = value;
    }

    public override bool Equals(object obj)
    {
        return obj is Token other && string.Equals(_id, other._id, StringComparison.Ordinal);
    }

    public override int GetHashCode()
    {
        return ClassHash;
    }
}
