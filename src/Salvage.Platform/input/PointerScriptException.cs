namespace Salvage.Platform;

/// <summary>A pointer script that cannot be used; the message names the file and the step.</summary>
public sealed class PointerScriptException : Exception
{
    public PointerScriptException(string message) : base(message) { }
}
