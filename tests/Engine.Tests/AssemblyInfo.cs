// Each test's host has its own engine world, and the few classes that change what belongs to the whole
// process (environment variables, the console, the one raylib window and sound device, the tests' X
// server) are in the collection "Process", which runs alone. The classes still run one at a time: side
// by side, a test that counts its thread's allocations (LabelCharsTests) once saw 6,488 bytes that one
// class at a time it never sees, and the assembly's 5-6 s are hidden behind the game tests' minute anyway.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = true)]

namespace EngineTests;

[CollectionDefinition("Process", DisableParallelization = true)]
public sealed class ProcessCollection { }
