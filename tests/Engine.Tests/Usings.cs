namespace Lanternfield.Engine.Tests;
