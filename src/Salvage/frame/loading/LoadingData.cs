using Implementations.Fundamentals;

namespace Implementations.Loading;

/// <summary>An ordered set of scenes loaded together (the start-up scenes, or one level's).</summary>
public class LoadingData : AttributableScriptableData
{
    protected List<LoadingParameters> _loadingParameters = new();

    public List<LoadingParameters> LoadingParameters => _loadingParameters;
}
