// A sound clip: mono 16-bit PCM made in code, loaded by resource path.
namespace Tarnholt.Platform;

/// <summary>Mono 16-bit PCM sound made in code, loaded by resource path.</summary>
public sealed class AudioClip
{
    public string name;
    public int sampleRate = 22050;
    public short[] samples = Array.Empty<short>();
    /// <summary>Backend-owned sound handle.</summary>
    public object device;
    public float length => sampleRate > 0 ? samples.Length / (float)sampleRate : 0f;
    public AudioClip(string name, int sampleRate, short[] samples) { this.name = name; this.sampleRate = sampleRate; this.samples = samples; }
    public override string ToString() => name;
}
