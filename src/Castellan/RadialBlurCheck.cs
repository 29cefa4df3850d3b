using System.Numerics;
using Castellan.Engine;

namespace Castellan;

/// <summary>
/// The window check of the radial blur (<c>--radial-blur</c>): the first scene that loads gets a post-processing
/// volume with the blur of "demo/radial-blur.json" ({"blurStrength", "blurOrigin": [x, y]}).
/// </summary>
public static class RadialBlurCheck
{
    public const string SettingsPath = "demo/radial-blur.json";

    public sealed class Settings
    {
        public float BlurStrength = 0.1f;
        public float[] BlurOrigin = { 0.5f, 0.5f };
    }

    public static Settings LoadSettings() => Content.LoadJson<Settings>(SettingsPath) ?? new Settings();

    public static void AddToLoadedScene()
    {
        void OnLoaded(Scene scene, LoadSceneMode mode)
        {
            SceneManager.SceneLoaded -= OnLoaded;
            var settings = LoadSettings();
            var volume = new SceneObject("Post Processing").AddComponent<Volume>();
            volume.profile = new VolumeProfile();
            var blur = volume.profile.Add<RadialBlurVolume>();
            blur.blurStrength.Value = settings.BlurStrength;
            if (settings.BlurOrigin is { Length: 2 } o) blur.blurOrigin.Value = new Vector2(o[0], o[1]);
        }
        SceneManager.SceneLoaded += OnLoaded;
    }
}
