namespace Siegeline.Content.Sounds;

/// <summary>
/// One layer of a theme: notes placed on beats of a fixed tempo, rendered as a loop. Whatever
/// rings past the end of the loop is folded back onto its start, so the loop joins without a
/// seam when the player hears it come round.
/// </summary>
public sealed class Sequence
{
    private readonly List<(Voice Voice, double Beat, double Length, float Midi, float Velocity)> _notes = new();

    public Sequence(float bpm, int bars, int beatsPerBar = 4, float tailSeconds = 3f)
    {
        Bpm = bpm;
        Bars = bars;
        BeatsPerBar = beatsPerBar;
        TailSamples = Synth.Samples(tailSeconds);
    }

    public float Bpm { get; }
    public int Bars { get; }
    public int BeatsPerBar { get; }
    public int TailSamples { get; }
    public int Count => _notes.Count;

    public double SamplesPerBeat => 60.0 * Synth.SampleRate / Bpm;
    public int LoopSamples => (int)Math.Round(Bars * BeatsPerBar * SamplesPerBeat);
    public float Seconds => LoopSamples / (float)Synth.SampleRate;

    /// <summary>The beat on which a bar (counted from 1) begins.</summary>
    public double BarStart(int bar) => (bar - 1) * BeatsPerBar;

    public Sequence Note(Voice voice, double beat, double lengthBeats, float midi, float velocity = 1f)
    {
        _notes.Add((voice, beat, lengthBeats, midi, velocity));
        return this;
    }

    public float[] Render()
    {
        var loop = LoopSamples;
        var buffer = new float[loop + TailSamples];
        for (var i = 0; i < _notes.Count; i++)
        {
            var (voice, beat, length, midi, velocity) = _notes[i];
            var start = (int)Math.Round(beat * SamplesPerBeat);
            if (start < 0 || start >= loop) continue;
            var gate = Math.Max(1, (int)Math.Round(length * SamplesPerBeat));
            // Seeds from the note's place, so a recipe renders the same every time.
            voice(buffer, start, gate, Synth.Hz(midi), velocity, (uint)(i * 7919 + 17));
        }
        var result = new float[loop];
        Array.Copy(buffer, result, loop);
        for (var i = loop; i < buffer.Length; i++) result[(i - loop) % loop] += buffer[i];
        return result;
    }
}
