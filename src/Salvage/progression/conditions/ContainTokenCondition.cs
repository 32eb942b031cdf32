using Implementations.Tokens;
using Newtonsoft.Json;

namespace Implementations.Conditions;

/// <summary>Satisfied when a token's balance reaches the threshold. Only rises of the balance are watched.</summary>
public class ContainTokenCondition : BiggerOrEqualCondition<int>
{
    // authored, not stored: a condition read from a save takes it back from its definition
    private string _tokenId;
    private TokensManager _tokensManager;

    public ContainTokenCondition()
    {
    }

    public ContainTokenCondition(string tokenId, int amount)
    {
        _tokenId = tokenId;
        _satisfyingValue = amount;
    }

    [JsonIgnore] public string TokenId => _tokenId;

    public void Construct(TokensManager tokensManager)
    {
        _tokensManager = tokensManager;
    }

    public override void Initialize()
    {
        SetActive(!_wasSatisfied);
        if (_wasSatisfied)
            return;
        _tokensManager.OnTokenRegistered -= TokenRegisteredHandler;
        _tokensManager.OnTokenRegistered += TokenRegisteredHandler;
        SetCurrentValue(_tokensManager.GetTokenAmount(_tokenId));
    }

    public override void TakeAuthoredValues(Condition authored)
    {
        if (authored is ContainTokenCondition token)
            _tokenId = token._tokenId;
    }

    public override Condition CopyInstance()
    {
        // the balance fed in is progress, not authored: a copy reads it again at its Initialize
        var copy = CopyFlagsTo(new ContainTokenCondition(_tokenId, _satisfyingValue));
        return copy;
    }

    protected override void Satisfy()
    {
        base.Satisfy();
        if (_tokensManager != null)
            _tokensManager.OnTokenRegistered -= TokenRegisteredHandler;
    }

    private void TokenRegisteredHandler(string tokenId, int amount)
    {
        if (tokenId == _tokenId)
            SetCurrentValue(_tokensManager.GetTokenAmount(tokenId));
    }
}
