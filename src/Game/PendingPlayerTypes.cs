// Temporary stand-ins for types still being built on other branches; each goes when its branch merges.
#pragma warning disable
using Lanternfield.Engine;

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
