using Salvage.Platform;

namespace Implementations.UI;

/// <summary>
/// A layer of the canvas that holds shown elements. Registered with the UI manager while enabled. An
/// element that moves to another container (or is hidden) drops out of this one's list when it
/// reports the change.
/// </summary>
public class UiContainer : Component
{
    private readonly List<UiElement> _elements = new();
    // copy walked by the hide-all operations, since each hide shortens the list
    private readonly List<UiElement> _hiding = new();
    private int _layerOrder;
    private UiManager _uiManager;

    public int LayerOrder { get => _layerOrder; set => _layerOrder = value; }

    public IReadOnlyList<UiElement> Elements => _elements;

    public void Construct(UiManager uiManager)
    {
        _uiManager = uiManager;
        // injected after it was enabled (an object built active): register now rather than never
        if (IsActiveAndEnabled) _uiManager?.RegisterUiContainer(this);
    }

    protected override void OnEnable() => _uiManager?.RegisterUiContainer(this);

    protected override void OnDisable() => _uiManager?.UnregisterUiContainer(this);

    public void AddElement(UiElement element)
    {
        if (element == null || _elements.Contains(element)) return;
        element.SetContainer(this);
        element.OnContainerChanged += OnElementContainerChanged;
        _elements.Add(element);
    }

    public void RemoveElement(UiElement element)
    {
        if (!_elements.Contains(element)) return;
        element.OnContainerChanged -= OnElementContainerChanged;
        _elements.Remove(element);
    }

    private void OnElementContainerChanged(UiElement element) => RemoveElement(element);

    /// <summary>The first element of exactly the class <paramref name="elementType"/> (or T), else none.</summary>
    public T GetElement<T>(Type elementType = null) where T : UiElement
    {
        var type = elementType ?? typeof(T);
        for (var i = 0; i < _elements.Count; i++)
            if (_elements[i].GetType() == type) return _elements[i] as T;
        return null;
    }

    public bool ContainsElement<T>(Type elementType = null) where T : UiElement
    {
        var type = elementType ?? typeof(T);
        for (var i = 0; i < _elements.Count; i++)
            if (_elements[i].GetType() == type) return true;
        return false;
    }

    public void HideAllElements()
    {
        _hiding.AddRange(_elements);
        for (var i = 0; i < _hiding.Count; i++) _hiding[i].SetContainer(null);
        _hiding.Clear();
    }

    public void HideAllElements<T>(Type elementType = null) where T : UiElement
    {
        var type = elementType ?? typeof(T);
        _hiding.AddRange(_elements);
        for (var i = 0; i < _hiding.Count; i++)
            if (_hiding[i].GetType() == type) _hiding[i].SetContainer(null);
        _hiding.Clear();
    }
}
