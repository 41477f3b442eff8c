using System.Runtime.CompilerServices;
using Beltworks.Engine;

namespace TestSupport;

/// <summary>Tests run side by side: each test that entered no engine world (no host of its own) still gets one.</summary>
static class OwnWorlds
{
#pragma warning disable CA2255 // the test assembly's own start-up, before any test
    [ModuleInitializer]
    internal static void GiveEachTestItsOwnWorld() => EngineContext.GiveEachFlowItsOwn();
#pragma warning restore CA2255
}
