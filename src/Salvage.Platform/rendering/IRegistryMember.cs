namespace Salvage.Platform;

/// <summary>A component the registry can drop by a swap: it remembers its index in its list (-1 when out).</summary>
internal interface IRegistryMember
{
    int RegistrySlot { get; set; }
}
