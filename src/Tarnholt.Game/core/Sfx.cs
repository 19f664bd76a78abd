// The sound effects player, heard only while the "sound" setting is on.
using System.Numerics;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Sound effects, heard only when the "sound" setting is on (2).</summary>
public static class Sfx
{
    public static void Play(string path, float volume = 1f)
    {
        if (!GameSettings.SoundOn) return;
        var clip = Resources.Load<AudioClip>(path);
        if (clip != null) Engine.Current.audio.OneShot(clip, volume);
    }
}
