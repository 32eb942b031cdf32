/*
 * Carries data loaded from the template JSON; its Construct does nothing.
 */
using Salvage.Platform;
using Salvage.Platform.Container;

namespace Salvage.Bench;

public sealed class BenchPart : Component
{
    public float _mass;
    public Color _tint;

    public void Construct(IObjectResolver objectResolver)
    {
    }
}
