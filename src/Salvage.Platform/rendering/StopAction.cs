namespace Salvage.Platform;

/// <summary>What happens when a system has stopped emitting and its last particle has died.</summary>
public enum StopAction { None, Disable, Destroy }
