/*
 * Picks a provider by the runtime type of a contract and forwards the load, pool, reserve and
 * revoke calls to it. The providers given to the constructor fill a type map and an ordered list;
 * GetAssetsProvider tries the map first, then walks the list. When nothing matches, the calls give
 * null, false, a completed task or no action instead of throwing.
 */
using Salvage.Platform;

namespace Implementations.Assets;

/// <summary>Routes each contract to the provider of its class (or of its nearest listed base class).</summary>
public sealed class AssetsService : IAssetsService
{
    private readonly Dictionary<Type, IAssetsProvider> _assetsProviders = new();
    // the map's entries in the order they were added, for the base-class walk
    private readonly List<KeyValuePair<Type, IAssetsProvider>> _order = new();

    public AssetsService(IEnumerable<IAssetsProvider> assetsProviders)
    {
        foreach (var provider in assetsProviders ?? Array.Empty<IAssetsProvider>())
        {
            if (provider == null) continue;
            // A contract type has one provider, so a second one for the same type stops
            // construction.
            if (_assetsProviders.ContainsKey(provider.AssetsContractType))
                throw new ArgumentException($"two asset providers serve {provider.AssetsContractType.Name}", nameof(assetsProviders));
            Add(provider.AssetsContractType, provider);
        }
    }

    private void Add(Type contractType, IAssetsProvider provider)
    {
        _assetsProviders[contractType] = provider;
        _order.Add(new KeyValuePair<Type, IAssetsProvider>(contractType, provider));
    }

    public IAssetsProvider GetAssetsProvider(IAssetsContract contract)
    {
        if (contract == null) return null;
        var type = contract.GetType();
        if (_assetsProviders.TryGetValue(type, out var provider)) return provider;
        // The first assignable entry in list order wins, so the order of the providers decides
        // when a contract fits several of them.
        for (var i = 0; i < _order.Count; i++)
        {
            if (!_order[i].Key.IsAssignableFrom(type)) continue;
            provider = _order[i].Value;
            // Remembers the match under the concrete type: with a provider listed for
            // CatalogLoadContract, the first CatalogLoadContract<T> request walks the list and
            // later ones hit the map.
            Add(type, provider);
            return provider;
        }
        return null;
    }

    public async Task<T> GetAsset<T>(IAssetsContract contract, Transform container, Action<float> progressCallback) where T : class
    {
        var provider = GetAssetsProvider(contract);
        if (provider == null) return null;
        return await provider.ProvideAsset<T>(contract, container, progressCallback);
    }

    public bool TryGetPooled<T>(IAssetsContract contract, Transform container, out T asset) where T : class
    {
        asset = null;
        var provider = GetAssetsProvider(contract);
        return provider != null && provider.TryTakePooled(contract, container, out asset);
    }

    public Task Reserve(IAssetsContract contract, int count) => GetAssetsProvider(contract)?.Reserve(contract, count) ?? Task.CompletedTask;

    public void RevokeAsset(IAssetsContract contract) => GetAssetsProvider(contract)?.ReleaseAsset(contract);
}
