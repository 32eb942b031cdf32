using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.Tokens;

/// <summary>Registers the token balances owner with its authored config, started with the game.</summary>
public sealed class TokensManagerInstaller : IInstaller
{
    [NeedsValue]
    private TokensConfig _tokensConfig;

    public TokensManagerInstaller()
    {
    }

    public TokensManagerInstaller(TokensConfig tokensConfig)
    {
        _tokensConfig = tokensConfig;
    }

    public void Install(IContainerBuilder builder)
    {
        builder.RegisterEntryPoint<TokensManager>(Lifetime.Singleton).WithParameter("tokensConfig", _tokensConfig);
    }
}
