using Implementations.Assets;
using Salvage.Platform;

namespace Implementations.UI;

// Showing: the element comes from the asset service (pooled or new) and goes into a container.
public partial class UiManager
{
    public const int DefaultLayerOrder = 1;

    private UiConfig _uiConfig;
    private AssetsManager _assetsManager;

    public void Construct(UiConfig uiConfig, AssetsManager assetsManager)
    {
        _uiConfig = uiConfig;
        _assetsManager = assetsManager;
    }

    /// <summary>Shows an element of class T (or <paramref name="elementType"/>) in the container of the default layer.</summary>
    public Task<T> ShowUiElement<T>(Type elementType = null) where T : UiElement
        => ShowUiElement<T>(DefaultLayerOrder, elementType);

    /// <summary>Shows an element in the container of that layer order (else the first registered one).</summary>
    public async Task<T> ShowUiElement<T>(int layerOrder, Type elementType = null) where T : UiElement
    {
        var element = await GetElement<T>(elementType);
        // chosen after the fetch: containers may have come or gone meanwhile
        AddTo(GetUiContainer(layerOrder), element);
        return element;
    }

    /// <summary>Shows an element in the given container; none when the container is gone and not registered.</summary>
    public async Task<T> ShowUiElement<T>(UiContainer container, Type elementType = null) where T : UiElement
    {
        if (!container.Exists() && !_uiContainers.Contains(container)) return null;
        var element = await GetElement<T>(elementType);
        AddTo(container, element);
        return element;
    }

    private async Task<T> GetElement<T>(Type elementType) where T : UiElement
    {
        var contract = _uiConfig?.GetUiElementContract<T>(elementType);
        if (contract == null)
        {
            Log.Error($"The UI config has no template for {(elementType ?? typeof(T)).Name}");
            return null;
        }
        return await _assetsManager.GetAsset<T>(contract);
    }

    // With no container registered (or nothing made) the element is handed back as it is, in no container.
    private static void AddTo(UiContainer container, UiElement element)
    {
        if (container.Exists() && element.Exists()) container.AddElement(element);
    }
}
