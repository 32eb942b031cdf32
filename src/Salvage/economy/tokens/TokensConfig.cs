using Newtonsoft.Json;
using Salvage.Platform;

namespace Implementations.Tokens;

/// <summary>The tokens that exist, their starting balances and the save key of the balances.</summary>
public class TokensConfig
{
    [JsonProperty, SaveKey] private string _tokensDatabaseKey;
    [JsonProperty] private Dictionary<string, int> _defaultTokensRegister = new();
    [JsonProperty] private List<Token> _tokens = new();

    [JsonIgnore] public string TokensDatabaseKey
    {
        get => _tokensDatabaseKey;
        set => _tokensDatabaseKey = value;
    }

    /// <summary>Balances written on the first start, when there is no save yet.</summary>
    [JsonIgnore] public Dictionary<string, int> DefaultTokensRegister
    {
        get => _defaultTokensRegister;
        set => _defaultTokensRegister = value;
    }

    /// <summary>Only these tokens can change.</summary>
    [JsonIgnore] public List<Token> Tokens
    {
        get => _tokens;
        set => _tokens = value;
    }

    public Token GetToken(string id)
    {
        if (_tokens == null)
            return null;
        for (var i = 0; i < _tokens.Count; i++)
        {
            var token = _tokens[i];
            if (token != null && string.Equals(token.Id, id, StringComparison.Ordinal))
                return token;
        }
        return null;
    }

    public bool ContainToken(string id)
    {
        return GetToken(id) != null;
    }
}
