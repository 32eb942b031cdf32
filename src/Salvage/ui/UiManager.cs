/*
 * Keeps the list of live containers and answers lookups and hide requests by walking it. The
 * elements themselves are held by the containers, so each query or hide-all is passed on to them.
 * Hiding one element goes through the element instead, whose change report makes its container
 * drop it.
 */
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Implementations.UI;

/// <summary>
/// Shows, finds and hides UI elements by class in the registered containers (layers of the canvas
/// ordered by a whole number). Containers register themselves while enabled.
/// </summary>
public partial class UiManager : IInitializable
{
    /// <summary>
    /// In registration order, which decides the fallback layer and which match a search returns
    /// first; a container that is disabled and enabled again moves to the end.
    /// </summary>
    private readonly List<UiContainer> _uiContainers = new();

    public IReadOnlyList<UiContainer> UiContainers => _uiContainers;

    public void Initialize() { }

    public void RegisterUiContainer(UiContainer newContainer)
    {
        // A container can register from both its Construct and its OnEnable; a second entry would
        // outlive the single removal on disable.
        if (!newContainer.Exists() || _uiContainers.Contains(newContainer)) return;
        _uiContainers.Add(newContainer);
    }

    public void UnregisterUiContainer(UiContainer container) => _uiContainers.Remove(container);

    /// <summary>The first container of that layer order, else the first registered one; none when none is registered.</summary>
    public UiContainer GetUiContainer(int layerOrder)
    {
        // With layers 1, 5, 5 registered in that order, asking for 5 gives the second container
        // and asking for 3 falls back to the first.
        for (var i = 0; i < _uiContainers.Count; i++)
            if (_uiContainers[i].LayerOrder == layerOrder) return _uiContainers[i];
        return _uiContainers.Count > 0 ? _uiContainers[0] : null;
    }

    public T GetUiElement<T>(Type elementType = null) where T : UiElement
    {
        for (var i = 0; i < _uiContainers.Count; i++)
        {
            var element = _uiContainers[i].GetElement<T>(elementType);
            if (element != null) return element;
        }
        return null;
    }

    /// <summary>
    /// Needs a live container but not a registered one, unlike the hide-all overloads that take a
    /// container.
    /// </summary>
    public T GetUiElement<T>(UiContainer container, Type elementType = null) where T : UiElement
        => container.Exists() ? container.GetElement<T>(elementType) : null;

    public bool ContainsUiElement<T>(Type elementType = null) where T : UiElement
    {
        for (var i = 0; i < _uiContainers.Count; i++)
            if (_uiContainers[i].ContainsElement<T>(elementType)) return true;
        return false;
    }

    public bool ContainsUiElement<T>(UiContainer container, Type elementType = null) where T : UiElement
        => container.Exists() && container.ContainsElement<T>(elementType);

    public void HideAllUiElements()
    {
        for (var i = 0; i < _uiContainers.Count; i++) _uiContainers[i].HideAllElements();
    }

    public void HideAllUiElements(UiContainer container)
    {
        if (IsRegistered(container)) container.HideAllElements();
    }

    public void HideAllUiElements<T>(Type elementType = null) where T : UiElement
    {
        for (var i = 0; i < _uiContainers.Count; i++) _uiContainers[i].HideAllElements<T>(elementType);
    }

    public void HideAllUiElements<T>(UiContainer container, Type elementType = null) where T : UiElement
    {
        if (IsRegistered(container)) container.HideAllElements<T>(elementType);
    }

    public void HideUiElement(UiElement element)
    {
        // Clearing the container detaches and deactivates the element, then raises the event on
        // which its former container removes it from its list.
        if (element.Exists()) element.SetContainer(null);
    }

    private bool IsRegistered(UiContainer container) => container.Exists() && _uiContainers.Contains(container);
}
