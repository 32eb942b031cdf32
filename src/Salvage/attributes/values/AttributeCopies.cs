namespace Implementations.Fundamentals;

internal static class AttributeCopies
{
    /// <summary>A fresh default object of the attribute's own run-time class that has taken over its value.</summary>
    public static IAttribute Of(IAttribute attribute)
    {
        var copy = (IAttribute)Activator.CreateInstance(attribute.GetType());
        copy.SetInstance(attribute);
        return copy;
    }
}
