global using System.Numerics;
global using Lanternfield.Engine;
