using Pipkindle.Engine;

namespace Tessellon
{
    /// <summary>The named clips of the sound service, one play operation per effect.</summary>
    public class AudioClips : Behaviour
    {
        public static AudioClips? instance;

        public AudioClip? backgroundMusic;
        public AudioClip? select;
        public AudioClip? win;
        public AudioClip? poppingBubble;
        public AudioClip? explode;
        public AudioClip? bubble;
        public AudioClip? rocketMusic;

        static void ResetClassState() => instance = null;

        public override void Awake()
        {
            if (instance != null && instance != this)
            {
                Host.DestroyImmediate(Obj);
                return;
            }
            instance = this;
            Host.DontDestroyOnLoad(Obj);
        }

        public override void Start()
        {
            if (instance == this) PlayBackgroundMusic();
        }

        static AudioSources? Sources => AudioSources.instance;

        void Effect(AudioClip? clip)
        {
            var src = Sources;
            var sfx = src?.SFXAudioSource();
            if (src == null || sfx == null || sfx.Mute) return;
            src.PlaySFXClip(clip, false);
        }

        bool _pressClicked;

        /// <summary>
        /// Every button press clicks (the engine's press feedback). The click handler that follows
        /// the press often asks for the same click: during the press that is the click already played.
        /// </summary>
        public void PressClick()
        {
            _pressClicked = false;
            ButtonSFX();
            _pressClicked = true;
        }

        public void PressEnded() => _pressClicked = false;

        public void ButtonSFX()
        {
            if (_pressClicked) return;
            Effect(select);
        }
        public void PlayFinishSFX() => Effect(win);
        public void PlayPoppingBubbleSFX() => Effect(poppingBubble);
        public void ExplodeSFX() => Effect(explode);
        public void bubbleSFX() => Effect(bubble);
        public void RocketSFX() => Effect(rocketMusic);

        /// <summary>Plays the clip at an asset path ("startPlay", "playJigsaw").</summary>
        public void JigsawSFX(string clip)
        {
            var sfx = Sources?.SFXAudioSource();
            if (sfx == null || sfx.Mute) return;
            Sources!.PlaySFXClip(Assets.LoadClip(clip), false);
        }

        /// <summary>Plays a colour-block part's voice ("music" + theme + level + part index).</summary>
        public void BlocksSFX(string clip)
        {
            var sfx = Sources?.SFXAudioSource();
            if (sfx == null || sfx.Mute) return;
            var c = Assets.LoadClip(clip);
            if (c == null) { Log.Info("music is null"); return; }
            Sources!.PlaySFXClip(c, false);
        }

        public void PlayBackgroundMusic()
        {
            var m = Sources?.MusicAudioSource();
            if (m == null || m.Mute) return;
            m.Clip = backgroundMusic;
            m.Loop = true;
            m.Stop();
            m.Play();
        }
    }
}
