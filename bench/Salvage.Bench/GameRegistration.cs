using System.Runtime.CompilerServices;
using Implementations.Frame;

namespace Salvage.Bench;

internal static class GameRegistration
{
    /// <summary>Benchmarks read content with the game's classes, as the executable does at start.</summary>
    [ModuleInitializer]
    internal static void Register() => GameAssembly.Register();
}
