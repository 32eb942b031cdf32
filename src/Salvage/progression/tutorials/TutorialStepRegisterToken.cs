using Implementations.Tokens;

namespace Implementations.Tutorials;

/// <summary>
/// Registers a token when the step starts: how a sequence tells the rest of the game it has been passed
/// (a last step that completes at once registers "Tutorial Passed", which the first quest waits for).
/// </summary>
public class TutorialStepRegisterToken : ITutorialStepBehavior
{
    private string _tokenId;
    private int _amount = 1;
    private TokensManager _tokensManager;

    public TutorialStepRegisterToken()
    {
    }

    public TutorialStepRegisterToken(string tokenId, int amount = 1)
    {
        _tokenId = tokenId;
        _amount = amount;
    }

    public string TokenId => _tokenId;

    public void Construct(TokensManager tokensManager)
    {
        _tokensManager = tokensManager;
    }

    public void Activate()
    {
        if (!string.IsNullOrEmpty(_tokenId))
            _tokensManager?.RegisterToken(_tokenId, _amount);
    }

    public void Deactivate()
    {
    }
}
