using Lanternfield.Engine;

namespace Lanternfield.Game;

/// <summary>Keeps one of three child effects on and the others off, picked per placement.</summary>
public class EffectChoose : Behaviour
{
    public enum Type
    {
        Effect1 = 0,
        Effect2 = 1,
        Effect3 = 2,
    }

    public Type effectType = Type.Effect1;

    public GameObject? FX1;

    public GameObject? FX2;

    public GameObject? FX3;

    protected override void Awake()
    {
        FX1?.SetActive(effectType == Type.Effect1);
        FX2?.SetActive(effectType == Type.Effect2);
        FX3?.SetActive(effectType == Type.Effect3);
    }
}
