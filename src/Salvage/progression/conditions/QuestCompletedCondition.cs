using Implementations.Tokens;
using Newtonsoft.Json;

namespace Implementations.Conditions;

/// <summary>
/// Satisfied when one unit of a quest's completion token is registered after it began to listen: how a
/// quest waits for the one before it.
/// </summary>
public class QuestCompletedCondition : BiggerOrEqualCondition<int>
{
    [JsonProperty] private string _questTokenId;
    private TokensManager _tokensManager;

    public QuestCompletedCondition()
    {
        _satisfyingValue = 1;
    }

    public QuestCompletedCondition(string questTokenId) : this()
    {
        _questTokenId = questTokenId;
    }

    [JsonIgnore] public string QuestTokenId => _questTokenId;

    public void Construct(TokensManager tokensManager)
    {
        _tokensManager = tokensManager;
    }

    // Activates itself like the other kinds: a quest whose only condition this is must be able to go on.
    public override void Initialize()
    {
        SetActive(!_wasSatisfied);
        if (_wasSatisfied)
            return;
        _tokensManager.OnTokenRegistered -= TokenRegisteredHandler;
        _tokensManager.OnTokenRegistered += TokenRegisteredHandler;
    }

    public override Condition CopyInstance()
    {
        var copy = CopyFlagsTo(new QuestCompletedCondition(_questTokenId));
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
        if (tokenId == _questTokenId)
            SetCurrentValue(GetCurrentValue() + amount);
    }
}
