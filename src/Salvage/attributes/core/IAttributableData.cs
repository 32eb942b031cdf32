namespace Implementations.Fundamentals;

/// <summary>A definition record that is also an attribute set.</summary>
public interface IAttributableData : IData, IAttributable
{
}
