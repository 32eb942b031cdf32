/*
 * Holds a token id that is serialized through its private field, not the property, and doubles as
 * the reward's text.
 */
using Newtonsoft.Json;
using Services.Rewards;

namespace Implementations.Rewards;

/// <summary>One unit of a token.</summary>
public class TokenReward : IReward
{
    [JsonProperty] private string _tokenId;

    public TokenReward()
    {
    }

    public TokenReward(string tokenId)
    {
        _tokenId = tokenId;
    }

    [JsonIgnore] public string TokenId => _tokenId;

    public string GetText()
    {
        return _tokenId;
    }
}
