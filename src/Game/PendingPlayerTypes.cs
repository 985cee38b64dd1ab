// Temporary stand-ins for types still being built on other branches; each goes when its branch merges.
#pragma warning disable
using Lanternfield.Engine;

namespace Lanternfield.Engine
{
    public class Animator : Behaviour
    {
        public readonly Dictionary<string, float> floats = new();
        public readonly Dictionary<string, bool> bools = new();
        public readonly List<string> triggers = new();
        public void SetBool(string name, bool value) => bools[name] = value;
        public void SetFloat(string name, float value) => floats[name] = value;
        public void SetTrigger(string name) => triggers.Add(name);
    }

    public class SpriteRenderer : Component
    {
        public Color color = Color.white;
    }
}

namespace Lanternfield.Game
{
    public class ScrollItem : Behaviour
    {
        public void Collect() { }
    }

    public class ItemType : Behaviour
    {
        public virtual void Collect() { }
    }

    public class FloatingTextManager : Behaviour
    {
        public static FloatingTextManager? Instance;
        public void ShowText(string message, System.Numerics.Vector2 localTextOffset, Color textColor, System.Numerics.Vector3 ownerPosition, float scaleTextSize = 1) { }
    }
}
