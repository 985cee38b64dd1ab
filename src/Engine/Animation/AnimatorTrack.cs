namespace Lanternfield.Engine;

/// <summary>Keys (seconds into the state, value) with straight lines between them; before the first and after the last key the end values hold.</summary>
public sealed class AnimatorTrack
{
    public AnimatorTrack(AnimatorTrackTarget target, float[] times, float[] values)
    {
        Target = target;
        Times = times;
        Values = values;
    }

    public AnimatorTrackTarget Target { get; }

    public float[] Times { get; }

    public float[] Values { get; }

    public float End => Times[^1];

    public float Sample(float t)
    {
        if (t <= Times[0])
        {
            return Values[0];
        }

        for (int i = 1; i < Times.Length; i++)
        {
            if (t < Times[i])
            {
                float span = Times[i] - Times[i - 1];
                float k = span <= 0 ? 1f : (t - Times[i - 1]) / span;
                return Values[i - 1] + ((Values[i] - Values[i - 1]) * k);
            }
        }

        return Values[^1];
    }
}
