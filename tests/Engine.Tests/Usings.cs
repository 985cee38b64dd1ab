global using System.Numerics;
global using Lanternfield.Engine;
global using Lanternfield.Engine.Tests.Support;

[assembly: CollectionBehavior(DisableTestParallelization = false)]
