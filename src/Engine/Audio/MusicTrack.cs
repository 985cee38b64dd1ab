namespace Lanternfield.Engine;

/// <summary>A voice of a song: an instrument and its notes. A shorter track repeats to fill the song.</summary>
public sealed class MusicTrack
{
    public MusicTrack(Instrument instrument, IReadOnlyList<MusicNote> notes, int steps)
    {
        Instrument = instrument;
        Notes = notes;
        Steps = steps;
    }

    public Instrument Instrument { get; }

    public IReadOnlyList<MusicNote> Notes { get; }

    /// <summary>Length of the pattern in steps.</summary>
    public int Steps { get; }
}
