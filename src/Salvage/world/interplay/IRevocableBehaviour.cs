namespace Implementations.Interplay;

/// <summary>A behaviour that instantiates assets of its own and gives them back when its controller goes.</summary>
public interface IRevocableBehaviour
{
    void RevokeInstantiatedAssets();
}
