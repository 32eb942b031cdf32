namespace Salvage.Platform;

/// <summary>Where a follow offset is measured: along the world's axes, or along the target's own (turning with it).</summary>
public enum FollowSpace { World, Target }
