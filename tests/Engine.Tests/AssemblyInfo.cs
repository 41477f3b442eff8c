// Each test's host has its own engine world, so test classes run side by side. The few that change what
// belongs to the whole process (environment variables, the console, the one raylib window and sound
// device, the tests' X server) are in the collection "Process", which runs alone.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace EngineTests;

[CollectionDefinition("Process", DisableParallelization = true)]
public sealed class ProcessCollection { }
