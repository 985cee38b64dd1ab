global using System.Numerics;
global using Lanternfield.Engine;
global using Lanternfield.Game.Tests.Support;

namespace Lanternfield.Game.Tests;
