using Pipkindle.Engine;

namespace Tessellon
{
    /// <summary>Owns the music player (element 0) and the effects player (element 1) of the sound service.</summary>
    public class AudioSources : Behaviour
    {
        public static AudioSources? instance;
        public static string musicAudioSourceVolumeKey = "MusicAudioSourceMute";
        public static string sfxAudioSourceVolumeKey = "SFXAudioSourceMute";

        public AudioPlayer[] audioSources = Array.Empty<AudioPlayer>();

        static void ResetClassState() => instance = null;

        public override void Awake()
        {
            if (instance != null && instance != this)
            {
                Host.DestroyImmediate(Obj);
                return;
            }
            instance = this;
            audioSources = Obj.GetComponents<AudioPlayer>().ToArray();
            SetUpVolumeValues();
            Host.DontDestroyOnLoad(Obj);
        }

        public AudioPlayer? MusicAudioSource() => audioSources.Length > 0 ? audioSources[0] : null;
        public AudioPlayer? SFXAudioSource() => audioSources.Length > 1 ? audioSources[1] : null;

        /// <summary>Plays one effect when "MUSIC" is 1, layered over others unless told to cut them off.</summary>
        public void PlaySFXClip(AudioClip? clip, bool stopCurrentClip)
        {
            if (clip == null) return;
            if (Settings.GetInt("MUSIC", 0) != 1) return;
            var sfx = SFXAudioSource();
            if (sfx == null) return;
            if (stopCurrentClip) sfx.Stop();
            sfx.PlayOneShot(clip, 1.0f);
        }

        /// <summary>The music always plays at 0.1 and effects at 1.0: the stored volumes are rewritten on every start.</summary>
        public void SetUpVolumeValues()
        {
            Settings.SetFloat(musicAudioSourceVolumeKey, 0.1f);
            Settings.SetFloat(sfxAudioSourceVolumeKey, 1.0f);
            if (Settings.HasKey(musicAudioSourceVolumeKey) && MusicAudioSource() is { } m) m.Volume = Settings.GetFloat(musicAudioSourceVolumeKey);
            if (Settings.HasKey(sfxAudioSourceVolumeKey) && SFXAudioSource() is { } s) s.Volume = Settings.GetFloat(sfxAudioSourceVolumeKey);
        }

        /// <summary>Pauses the music before a scene with sounds of its own, unless the music is muted.</summary>
        public static void PauseMusic()
        {
            var m = instance?.MusicAudioSource();
            if (m != null && !m.Mute) m.Pause();
        }

        /// <summary>Plays the music again on the way back to a menu, unless it is muted.</summary>
        public static void ResumeMusic()
        {
            var m = instance?.MusicAudioSource();
            if (m == null || m.Mute) return;
            if (m.IsPaused) m.UnPause();
            else if (!m.IsPlaying) m.Play();
        }
    }
}
