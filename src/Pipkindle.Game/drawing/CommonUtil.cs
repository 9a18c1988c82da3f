using Pipkindle.Engine;

namespace Wrenfield.Scribblewood.Utility
{
    /// <summary>Small helpers of the drawing page.</summary>
    public static class CommonUtil
    {
        /// <summary>
        /// Plays a clip once on a short-lived object at a position; the object goes when the clip ends.
        /// Silent with volume 0 or without a clip.
        /// </summary>
        /// <summary>
        /// Volume for the page's own sounds: silent once the sound button has been switched off
        /// ("MUSIC" = 0), since a parent who silenced the app means every sound.
        /// </summary>
        public static float EffectsVolume(EngineHost host) => host.Settings.HasKey("MUSIC") && host.Settings.GetInt("MUSIC") == 0 ? 0f : 1f;

        public static SceneObject? PlayOneShotClipAt(EngineHost host, AudioClip? clip, Vec3 position, float volume)
        {
            if (volume == 0 || clip == null) return null;
            var obj = host.CreateObject("one shot audio");
            obj.Position = position;
            var player = obj.AddComponent<AudioPlayer>();
            player.Clip = clip;
            player.Volume = volume;
            player.Loop = false;
            player.Play();
            host.Destroy(obj, clip.Length);
            return obj;
        }
    }
}
