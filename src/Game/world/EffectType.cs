namespace Lanternfield.Game;

/// <summary>Which of three effects an <see cref="EffectChooseHelper"/> makes.</summary>
public enum EffectType
{
    Effect1 = 0,
    Effect2 = 1,
    Effect3 = 2,
}
