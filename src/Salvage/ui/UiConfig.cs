using Implementations.Assets;

namespace Implementations.UI;

/// <summary>Which catalogue template each UI element class is made from.</summary>
public class UiConfig
{
    private Dictionary<Type, CatalogInstantiateContract> _elementsContracts = new();

    public Dictionary<Type, CatalogInstantiateContract> ElementsContracts
    {
        get => _elementsContracts;
        set => _elementsContracts = value ?? new Dictionary<Type, CatalogInstantiateContract>();
    }

    /// <summary>The contract of exactly the class <paramref name="elementType"/> (or T when none is given); none when no entry matches.</summary>
    public CatalogInstantiateContract GetUiElementContract<T>(Type elementType = null) where T : UiElement
    {
        var type = elementType ?? typeof(T);
        foreach (var pair in _elementsContracts)
            if (pair.Key == type) return pair.Value;
        return null;
    }
}
