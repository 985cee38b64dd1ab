global using System.Numerics;
global using Lanternfield.Engine;

namespace Lanternfield.Game.Tests;
