// Each test's host has its own engine world, so test classes run side by side. The classes in the
// collection "TimeZone" change the time zone of the whole process, so that collection runs alone;
// "Clock" keeps its classes one after another (they were written against one shared clock).
[assembly: CollectionBehavior(CollectionBehavior.CollectionPerClass)]

namespace GameTests;

[CollectionDefinition("TimeZone", DisableParallelization = true)]
public sealed class TimeZoneCollection { }

[CollectionDefinition("Clock")]
public sealed class ClockCollection { }
