namespace Siegeline.Content.Sounds;

/// <summary>
/// Plays one note into <paramref name="buffer"/> from sample <paramref name="start"/>: the gate
/// is how long the key is held, the voice may ring on after it. Voices add to what is there
/// and must stay inside the buffer.
/// </summary>
public delegate void Voice(float[] buffer, int start, int gate, float hz, float velocity, uint seed);
