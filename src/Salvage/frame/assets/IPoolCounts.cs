namespace Implementations.Assets;

/// <summary>A provider that keeps released instances for reuse: how many pools it has and how full they are.</summary>
public interface IPoolCounts
{
    int PoolCount { get; }

    int PooledTotal { get; }
}
