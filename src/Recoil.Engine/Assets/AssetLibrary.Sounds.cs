/*
 * Fills the clip table by name, first from rendered presets and then from WAV files, and publishes
 * the table to a world's resources. AssetLibrary.Load runs the loading half after the atlas is
 * built; RegisterInto runs the publishing half.
 */
using Recoil.Engine.Audio;
using Recoil.Engine.Core;

namespace Recoil.Engine.Assets;

/// <summary>Sounds: the synthesised presets, then every WAV under assets/sounds (a WAV replaces a preset of the same name).</summary>
public sealed partial class AssetLibrary
{
    public const string SoundPrefix = "Sounds/";

    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, AudioClip> Clips => clips;

    public AudioClip? FindClip(string name) => clips.GetValueOrDefault(name);

    partial void LoadSounds(string folder)
    {
        AddPresets();
        if (!Directory.Exists(folder)) return;
        // Ordinal order keeps the load order the same on every machine. A file that fails is
        // reported and skipped, so a preset of that name stays in place.
        foreach (var file in Directory.GetFiles(folder, "*.wav").Order(StringComparer.Ordinal))
        {
            try
            {
                var clip = WavReader.Read(Path.GetFileNameWithoutExtension(file), Display(file), File.ReadAllBytes(file));
                clips[clip.Name] = clip;
            }
            catch (AssetFormatException ex)
            {
                Report(ex.Message);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Report($"{Display(file)}: cannot be read: {ex.Message}");
            }
        }
    }

    private void AddPresets()
    {
        foreach (var (name, p) in SoundPresets.All()) clips[name] = SoundSynth.Render(name, p);
    }

    partial void RegisterSounds(World world)
    {
        // A library made by FromImages never runs LoadSounds, so its presets are rendered here on
        // first registration.
        if (clips.Count == 0) AddPresets();
        foreach (var (name, clip) in clips) world.Resources.RegisterAsset(SoundPrefix + name, clip);
    }
}
