// The sound effects player, heard only while the "sound" setting is on.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Sound effects, heard only when the "sound" setting is on (2). Every effect is a row of
/// <see cref="SoundUses"/>, played at that row's volume.</summary>
public static class Sfx
{
    /// <summary>Fire a use's clip. The same clip again within 50 ms is heard once, unless <paramref name="merge"/> is off.</summary>
    public static void Play(SoundUse use, bool merge = true)
    {
        if (!GameSettings.SoundOn) return;
        var clip = Resources.Load<AudioClip>(use.Clip);
        if (clip != null) Engine.Current.audio.OneShot(clip, use.Volume, merge);
    }
}
