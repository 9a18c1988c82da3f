using System.Reflection;
using Pipkindle.Game;

namespace Tessellon
{
    /// <summary>The run's puzzle progress: mode, theme, level and the number of levels in the theme. Never persisted.</summary>
    public class Config
    {
        public static Config sharedConfig = new();

        public string? Channel = null;
        public int CurrentTheme = 1;
        public int NumberOfThemes = 4;
        public int CurrentLevel = 1;
        public int NLevelsInTheme = 10;
        public GameMode GameMode = GameMode.Classic;

        static void ResetClassState() => sharedConfig = new Config();

        /// <summary>
        /// Loads public int and bool properties from the settings store by their names, storing the
        /// current values of missing ones. The class keeps its values in fields, so nothing is found.
        /// </summary>
        public void LoadConfig()
        {
            try
            {
                var store = GameApp.Host.Settings;
                foreach (var p in GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
                {
                    if (store.HasKey(p.Name))
                    {
                        if (p.PropertyType == typeof(int) && p.CanWrite) p.SetValue(this, store.GetInt(p.Name));
                        else if (p.PropertyType == typeof(bool) && p.CanWrite) p.SetValue(this, store.GetInt(p.Name) == 1);
                    }
                    else if (p.PropertyType == typeof(int)) store.SetInt(p.Name, (int)p.GetValue(this)!);
                    else if (p.PropertyType == typeof(bool)) store.SetInt(p.Name, (bool)p.GetValue(this)! ? 1 : 0);
                }
            }
            catch (Exception) { }
        }

        /// <summary>
        /// Brings the level into the current theme's range. A level number carried over from a longer
        /// album would otherwise point past the end of a shorter one.
        /// </summary>
        public void ClampLevel()
        {
            if (NLevelsInTheme < 1) return;
            if (CurrentLevel > NLevelsInTheme) CurrentLevel = NLevelsInTheme;
            if (CurrentLevel < 1) CurrentLevel = 1;
        }

        /// <summary>The next level, wrapping to 1 after the theme's last.</summary>
        public void StepLevelForward() => CurrentLevel = CurrentLevel >= NLevelsInTheme ? 1 : CurrentLevel + 1;

        /// <summary>The previous level, wrapping to the theme's last before 1.</summary>
        public void StepLevelBack() => CurrentLevel = CurrentLevel <= 1 ? NLevelsInTheme : CurrentLevel - 1;
    }
}
