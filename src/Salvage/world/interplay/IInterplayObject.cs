namespace Implementations.Interplay;

/// <summary>Marks anything that can be interplayed with (units, item instances, shops and the like); it declares nothing.</summary>
public interface IInterplayObject
{
}
