namespace Implementations.Interplay;

/// <summary>What happens while an interplay object is close: started on entering, asked to stop on leaving.</summary>
public interface IInterplayBehaviour
{
    void Interplay(IInterplayObject interplayObject);

    void Break(IInterplayObject interplayObject);
}
