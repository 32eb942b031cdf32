namespace Salvage.Platform.Container;

/// <summary>A registration that cannot be honoured or a dependency that cannot be supplied.</summary>
public sealed class ContainerException : Exception
{
    public ContainerException(string message, Exception inner = null) : base(message, inner)
    {
    }
}
