global using System.Numerics;
global using Lanternfield.Engine;

[assembly: CollectionBehavior(DisableTestParallelization = false)]
