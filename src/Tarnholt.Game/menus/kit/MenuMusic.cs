// The one menu music player of the run.
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>The one menu music player of the run: created by the first menu page that carries one, kept
/// across scene loads, playing on the menu pages while "music_on" is 1 and silent in the races.</summary>
public sealed class bg_music : Component
{
    public static bg_music instance;
    public AudioSource audiosource;
    /// <summary>Seconds the menu music takes to fade out when it is switched off.</summary>
    public const float MusicFade = 0.2f;

    public override void OnLoad()
    {
        audiosource = GetComponent<AudioSource>();
        if (instance != null && instance != this && instance.gameObject.IsAlive)
        {
            // a copy from a later page: silence it before it starts and remove it
            if (audiosource != null) audiosource.enabled = false;
            enabled = false;
            GameObject.Destroy(gameObject);
            return;
        }
        instance = this;
        GameObject.DontDestroyOnLoad(gameObject);
        // switched off as a race loads, the music fades away instead of stopping dead
        if (audiosource != null) audiosource.fadeOut = MusicFade;
    }


    public override void OnUpdate()
    {
        var src = audiosource;
        if (src == null) return;
        var music = GameSettings.Music;
        bool on = src.enabled;
        if (music == true) on = true;
        if (music == false || Scenes.activeIndex >= SceneIds.Endless) on = false;
        // one change per frame at most, so the clip is not restarted by an on-off within the frame
        if (on != src.enabled) src.enabled = on;
    }

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }
}
