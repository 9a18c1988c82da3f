using System.Globalization;
using Pipkindle.Engine;

namespace Lumirelle
{
    /// <summary>The splash: shows its scene for a moment, then loads the next scene.</summary>
    public class Logo : Behaviour
    {
        public float sleepTime = 0.1f;
        public string? nextSceneName;

        public override void Start()
        {
            Log.Info("Logo的start" + DateTime.Now.ToString("T", CultureInfo.CurrentCulture));
            Invoke(nameof(LoadScene), sleepTime);
            // the next scene's pictures are decoded while the splash shows, once its first frames are out
            Invoke(nameof(DecodeNext), sleepTime * 0.25f);
        }

        public void DecodeNext()
        {
            if (!string.IsNullOrEmpty(nextSceneName)) Scenes.Expect(nextSceneName);
        }

        public void LoadScene()
        {
            if (string.IsNullOrEmpty(nextSceneName)) return;
            Scenes.Load(nextSceneName);
        }
    }
}
