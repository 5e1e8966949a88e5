using Recoil.Engine.Assets;
using Recoil.Engine.Core;
using Recoil.Engine.Hosting;
using Recoil.Game.Content;

namespace Recoil.Game.Core;

/// <summary>
/// Loads all the game's content the way a run meets it and lists every problem as one line: the
/// sprites, fonts and sounds, the rooms with their checks (file:line:column), every template spawned
/// by its resource path, and every scene loaded and played for a few seconds, with the references
/// their objects must have set. Nothing is saved to
/// the player's data folder: the check plays in a temporary one.
/// </summary>
public static class ContentCheck
{
    /// <summary>Frames each scene plays: long enough for a level to grow.</summary>
    public const int SceneFrames = 300;

    // A fresh data folder has no save files yet: the game's own error line for that normal case.
    private const string NoSaveFileYet = "File non trovato.";

    /// <summary>The problems found under an assets folder (none: the content is sound), and what was checked.</summary>
    public static List<string> Run(string? assetsFolder, out string summary)
    {
        var problems = new List<string>();
        summary = "";
        if (assetsFolder is null || !Directory.Exists(assetsFolder))
        {
            problems.Add($"{assetsFolder ?? "assets"}: no assets folder");
            return problems;
        }
        using var run = new HeadlessRunner();
        var library = AssetLibrary.Load(assetsFolder, run.World.Log);
        library.RegisterInto(run.World);
        GameContent.Register(run.World, assetsFolder);
        // Errors written while the content loaded: sprite and room files, missing references.
        problems.AddRange(NewErrors(run, 0));

        var paths = run.World.Resources.Paths.Order(StringComparer.Ordinal).ToList();
        foreach (var path in paths)
        {
            int before = run.Log.Errors.Count();
            var go = run.World.Spawn(path, new System.Numerics.Vector3(0f, -1000f, 0f), System.Numerics.Quaternion.Identity);
            var unset = new List<string>();
            if (go is null) problems.Add($"template \"{path}\" did not spawn");
            else
            {
                RequiredReferences.Check(go, unset);
                run.World.Destroy(go);
            }
            run.Step();
            problems.AddRange(NewErrors(run, before).Concat(unset).Select(e => $"template \"{path}\": {e}"));
        }

        var scenes = run.World.SceneNames.Order(StringComparer.Ordinal).ToList();
        foreach (var scene in scenes)
        {
            int before = run.Log.Errors.Count();
            run.LoadScene(scene);
            run.Step(SceneFrames);
            var unset = new List<string>();
            foreach (var root in run.World.Roots.ToList()) RequiredReferences.Check(root, unset);
            problems.AddRange(NewErrors(run, before).Concat(unset.Distinct()).Select(e => $"scene \"{scene}\": {e}"));
        }
        summary = $"{library.Sprites.Count} sprites, {paths.Count} templates, {scenes.Count} scenes";
        return problems;
    }

    private static IEnumerable<string> NewErrors(HeadlessRunner run, int from) =>
        run.Log.Errors.Skip(from).Where(e => e != NoSaveFileYet).ToList();
}
