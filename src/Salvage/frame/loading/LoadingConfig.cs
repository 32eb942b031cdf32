namespace Implementations.Loading;

public class LoadingConfig
{
    protected LoadingData _basicsLoadingData;

    public LoadingConfig()
    {
    }

    public LoadingConfig(LoadingData basicsLoadingData)
    {
        _basicsLoadingData = basicsLoadingData;
    }

    /// <summary>The scenes loaded at start-up; may be empty.</summary>
    public LoadingData BasicsLoadingData => _basicsLoadingData;
}
