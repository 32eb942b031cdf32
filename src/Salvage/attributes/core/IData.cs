namespace Implementations.Fundamentals;

/// <summary>Marks a definition record that managers keep in id-keyed maps.</summary>
public interface IData
{
}
