using System.Text;
using Implementations.Frame;
using Implementations.Inventories;
using Newtonsoft.Json;
using Salvage.Platform.Container;

namespace Implementations.Tokens;

/// <summary>
/// Owns every token balance. Each effective change saves the whole map (a plain JSON object of id ->
/// amount), then raises its event. Ids the config does not list never change; a balance that a decrease
/// brings to 0 or below is dropped, and a missing balance reads as 0.
/// </summary>
public class TokensManager : IInitializable
{
    private readonly JsonSerializerSettings _tokensSerializerSettings;
    private readonly Dictionary<string, int> _tokensRegistry;
    // every kill saves the map: its text is written into this buffer, not made a new string each time
    private readonly StringBuilder _text = new();
    private TokensConfig _tokensConfig;
    private DatabaseManager _databaseManager;

    public TokensManager()
    {
        _tokensSerializerSettings = JsonSettings.Automatic();
        _tokensRegistry = new Dictionary<string, int>();
    }

    public event Action<string, int> OnTokenRegistered;

    public event Action<string, int> OnTokenUnregistered;

    public void Construct(TokensConfig tokensConfig, DatabaseManager databaseManager)
    {
        _tokensConfig = tokensConfig;
        _databaseManager = databaseManager;
    }

    public void Initialize()
    {
        // An unreadable save is kept aside by the store and the game goes on from the starting balances.
        if (_databaseManager.Load(_tokensConfig.TokensDatabaseKey, _tokensSerializerSettings, out Dictionary<string, int> stored) != DatabaseLoad.Loaded)
        {
            ApplyDefaults();
            return;
        }
        // A stored null means "no balances": the defaults are for a first start only.
        if (stored == null)
            return;
        foreach (var pair in stored)
            _tokensRegistry[pair.Key] = pair.Value;
    }

    public void RegisterToken(Token token, int amount)
    {
        RegisterToken(token?.Id, amount);
    }

    public void RegisterToken(string id, int amount)
    {
        if (id == null || !_tokensConfig.ContainToken(id))
            return;
        _tokensRegistry[id] = _tokensRegistry.TryGetValue(id, out var held) ? unchecked(held + amount) : amount;
        ProvideTokensRegisterToDatabase();
        OnTokenRegistered?.Invoke(id, amount);
    }

    public void UnregisterToken(Token token, int amount)
    {
        UnregisterToken(token?.Id, amount);
    }

    /// <summary>No check that the balance suffices: spenders check first. The event carries the amount asked.</summary>
    public void UnregisterToken(string id, int amount)
    {
        if (id == null || !_tokensConfig.ContainToken(id) || !_tokensRegistry.TryGetValue(id, out var held))
            return;
        var left = unchecked(held - amount);
        if (left <= 0)
            _tokensRegistry.Remove(id);
        else
            _tokensRegistry[id] = left;
        ProvideTokensRegisterToDatabase();
        OnTokenUnregistered?.Invoke(id, amount);
    }

    public void UnregisterAllTokens(string id)
    {
        UnregisterToken(id, GetTokenAmount(id));
    }

    public int GetTokenAmount(Token token)
    {
        return GetTokenAmount(token?.Id);
    }

    /// <summary>Reads what is held even for an id the config no longer lists.</summary>
    public int GetTokenAmount(string id)
    {
        return id != null && _tokensRegistry.TryGetValue(id, out var amount) ? amount : 0;
    }

    private void ApplyDefaults()
    {
        var defaults = _tokensConfig.DefaultTokensRegister;
        if (defaults != null)
            foreach (var pair in defaults)
                _tokensRegistry[pair.Key] = pair.Value;
        ProvideTokensRegisterToDatabase();
    }

    private void ProvideTokensRegisterToDatabase()
    {
        _databaseManager.Provide(_tokensConfig.TokensDatabaseKey, WriteText());
    }

    /// <summary>The save text of the map in the reused buffer: the very text <see cref="Serialize"/> gives, {"id":amount,...}.</summary>
    internal StringBuilder WriteText()
    {
        _text.Clear();
        _text.Append('{');
        var first = true;
        foreach (var pair in _tokensRegistry)
        {
            if (!first) _text.Append(',');
            first = false;
            InventoriesText.AppendText(_text, pair.Key);
            _text.Append(':');
            InventoriesText.AppendNumber(_text, pair.Value);
        }
        return _text.Append('}');
    }

    internal string Serialize() => JsonConvert.SerializeObject(_tokensRegistry, _tokensSerializerSettings);
}
