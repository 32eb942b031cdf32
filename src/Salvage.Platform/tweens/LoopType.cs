namespace Salvage.Platform;

/// <summary>How a looping tween plays its second and later loops.</summary>
public enum LoopType
{
    /// <summary>Every loop starts again from the start value.</summary>
    Restart,
    /// <summary>Every other loop plays backwards, with the same ease mirrored in time.</summary>
    Yoyo,
    /// <summary>Every loop continues from where the previous one ended, adding the same change again.</summary>
    Incremental,
}

/// <summary>Which axes a relative rotation turns about.</summary>
public enum RotateSpace
{
    /// <summary>The object's own axes (the rotation is applied before its current one).</summary>
    Self,
    /// <summary>The parent's axes (the rotation is applied after its current one).</summary>
    Parent,
}
