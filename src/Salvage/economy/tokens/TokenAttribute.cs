using Implementations.Fundamentals;
using Newtonsoft.Json;

namespace Implementations.Tokens;

/// <summary>
/// A number of units of one token attached to something, e.g. the coin a pickup grants. Compared by
/// identity: two grants of the same token are two things.
/// </summary>
public class TokenAttribute : IAttribute
{
    [JsonProperty] private string _tokenId;
    [JsonProperty] private int _amount;

    public TokenAttribute()
    {
    }

    public TokenAttribute(string tokenId, int amount)
    {
        _tokenId = tokenId;
        _amount = amount;
    }

    public event Action<IAttribute> OnChanged;

    [JsonIgnore] public string TokenId => _tokenId;
    [JsonIgnore] public int Amount => _amount;

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
        if (attribute is not TokenAttribute other)
            return;
        _amount = other._amount;
        _tokenId = other._tokenId;
        OnChanged?.Invoke(this);
    }

    public IAttribute CopyInstance()
    {
        return new TokenAttribute(_tokenId, _amount);
    }
}
