using Pipkindle.Engine;

namespace Tessellon
{
    /// <summary>
    /// The music button: switches all sound of the sound service on and off and keeps the choice
    /// under "MUSIC" (1 on, 0 off), which also lets the effects play or keeps them silent.
    /// </summary>
    public class MusicToggle : Behaviour
    {
        public Sprite? musicOn;
        public Sprite? musicOff;
        public UIImage? musicButton;

        public override void Start()
        {
            if (!Settings.HasKey("MUSIC")) Settings.SetInt("MUSIC", 1);
            var music = AudioSources.instance?.MusicAudioSource();
            if (AudioSources.instance == null) return;
            if (music != null) music.Mute = Settings.GetInt("MUSIC") == 0;
            // the music button stands in the menus, where the music plays unless it is switched
            // off: a road into an activity can be cut short by a back press in the same frame
            // (the back key's scene load wins), leaving the music paused for nothing
            AudioSources.ResumeMusic();
            SetImageStatus();
        }

        public void ToggleMusic()
        {
            AudioClips.instance?.ButtonSFX();
            var music = AudioSources.instance?.MusicAudioSource();
            if (music == null) { Log.Warning("music button: there is no music player"); return; }
            music.Mute = !music.Mute;
            Settings.SetInt("MUSIC", music.Mute ? 0 : 1);
            AudioClips.instance?.PlayBackgroundMusic();
            if (music.Mute) music.Pause();
            else if (!music.IsPlaying) music.Play();
            SetImageStatus();
        }

        public void SetImageStatus()
        {
            if (musicButton == null) return;
            bool muted = AudioSources.instance?.MusicAudioSource()?.Mute ?? false;
            musicButton.Sprite = muted ? musicOff : musicOn;
        }
    }
}
