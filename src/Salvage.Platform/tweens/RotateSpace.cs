namespace Salvage.Platform;

/// <summary>Which axes a relative rotation turns about.</summary>
public enum RotateSpace
{
    /// <summary>The object's own axes (the rotation is applied before its current one).</summary>
    Self,
    /// <summary>The parent's axes (the rotation is applied after its current one).</summary>
    Parent,
}
