namespace Lanternfield.Game.Tests;
