namespace Salvage.Platform;

/// <summary>Whether particles move with the object (Local) or stay where they were let out (World).</summary>
public enum ParticleSpace { Local, World }
