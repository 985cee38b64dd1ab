global using System.Numerics;
global using Lanternfield.Desktop.Tests.Support;
global using Lanternfield.Engine;
