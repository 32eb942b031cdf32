namespace Salvage.Platform;

/// <summary>Where particles start: inside a sphere flying outwards, or on a disc flying along the object's forward axis within a cone.</summary>
public enum ParticleShape { Sphere, Cone }
