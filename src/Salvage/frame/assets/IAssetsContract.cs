namespace Implementations.Assets;

/// <summary>Marker of every request handed to the asset service.</summary>
public interface IAssetsContract
{
}

/// <summary>A request that yields a T.</summary>
public interface IAssetsContract<T> : IAssetsContract
{
}
