/*
 * Wraps a price and announces its replacement through two events, raised by SetInstance only;
 * assigning the Price field directly notifies nobody.
 */
using Implementations.Fundamentals;
using Services.Purchases;

namespace Implementations.Purchases;

/// <summary>A price carried by any attributable (an upgrade's cost). Copies share the price object.</summary>
public class PriceAttribute : IAttribute
{
    public IPrice Price;

    public PriceAttribute()
    {
    }

    public PriceAttribute(IPrice price)
    {
        Price = price;
    }

    public event Action<IAttribute> OnChanged;

    public event Action<IPrice> OnValueChanged;

    public IAttribute GetInstance()
    {
        return this;
    }

    public void SetInstance(IAttribute attribute)
    {
        // Prices are compared by reference, so a separate object with equal contents still
        // replaces the old one and notifies.
        if (attribute is not PriceAttribute other || ReferenceEquals(other.Price, Price))
            return;
        Price = other.Price;
        OnChanged?.Invoke(this);
        OnValueChanged?.Invoke(Price);
    }

    public IAttribute CopyInstance()
    {
        var copy = new PriceAttribute();
        copy.SetInstance(this);
        return copy;
    }
}
