/*
 * Makes the template's root a poolable asset: Release just raises OnReleased, so a subscriber must
 * take the object back, and without one nothing happens.
 */
using Implementations.Assets;
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Bench;

public sealed class BenchUnit : Component, IAssetInstance
{
    public float _speed;
    public Dictionary<string, int> _tags;

    public string AssetGUID { get; set; }

    public SceneObject AssetObject => SceneObject;

    public event Action<IAssetInstance> OnReleased;

    public void Release() => OnReleased?.Invoke(this);

    public void Construct(IObjectResolver objectResolver)
    {
    }
}
