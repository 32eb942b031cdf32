namespace Salvage.Platform;

/// <summary>A number of particles let out at once, at a time within the emission cycle.</summary>
public readonly struct ParticleBurst
{
    public readonly float Time;
    public readonly int Count;

    public ParticleBurst(float time, int count)
    {
        Time = time;
        Count = count;
    }
}
