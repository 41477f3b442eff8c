// Each test's host has its own engine world, so test classes could run side by side; the few that change
// what belongs to the whole process (environment variables, the console, the one raylib window and
// sound device) are in the collection "Process". Run side by side, the test host crashed natively in
// about one run in eight, inside that collection just after raylib opened the sound device; one class at
// a time it crashed once in 65 runs (the cause is still open). The assembly takes 4-5 s either way, so
// its classes run one at a time.
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass, DisableTestParallelization = true)]

namespace EngineTests;

[CollectionDefinition("Process", DisableParallelization = true)]
public sealed class ProcessCollection { }
