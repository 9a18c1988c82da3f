// Game controllers keep class-wide state, so game tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Pipkindle.Game.Tests
{
    static class SharedPictures
    {
        /// <summary>Every test opens the same asset pictures: they are decoded once for the whole run.</summary>
        [System.Runtime.CompilerServices.ModuleInitializer]
        internal static void Share() => Pipkindle.Engine.PictureFiles.ShareDecoded = true;
    }
}
