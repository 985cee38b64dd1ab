global using System.Numerics;
global using Lanternfield.Engine;

// The game's managers publish themselves in static Instance fields, so worlds must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Lanternfield.Game.Tests;
