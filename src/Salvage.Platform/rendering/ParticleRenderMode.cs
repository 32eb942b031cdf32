namespace Salvage.Platform;

/// <summary>How the back end draws a particle: a quad facing the camera, or a small cube.</summary>
public enum ParticleRenderMode { Billboard, Cube }
