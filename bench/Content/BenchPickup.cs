using System.Numerics;
using Lanternfield.Engine;

namespace Lanternfield.Bench;

/// <summary>A stand-in for a level object with the usual kinds of tuning fields.</summary>
public sealed class BenchPickup : Behaviour
{
    public int value = 1;
    public float bob = 0.25f;
    public string kind = "";
    public Vector2 offset;
    public GameObject? target;
}
