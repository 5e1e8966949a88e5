using System.Numerics;
using Recoil.Engine.Animation;
using Recoil.Engine.Assets;
using Recoil.Engine.Audio;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;

namespace Recoil.Game.Content;

/// <summary>Small builders the world-1 content shares: sprites by name, flipbook clips, bodies.</summary>
internal static class ContentKit
{
    /// <summary>A sprite by name; with the art loaded, a missing one is an error line naming who asked for it.</summary>
    public static Sprite? Sprite(World w, string name) => Named<Sprite>(w, AssetLibrary.SpritePrefix, name, "sprite");

    /// <summary>A sound by name; with the art loaded, a missing one is an error line naming who asked for it.</summary>
    public static AudioClip? Sound(World w, string name) => Named<AudioClip>(w, AssetLibrary.SoundPrefix, name, "sound");

    private static T? Named<T>(World w, string prefix, string name, string kind) where T : class
    {
        var found = w.Resources.LoadAsset<T>(prefix + name);
        // Without an art library (headless tests of rules) nothing is loaded and nothing is missing.
        if (found is null && w.Services.Get<AssetLibrary>() is not null)
            w.Log.Error($"{Asker(w)}: no {kind} \"{name}\"");
        return found;
    }

    private static string Asker(World w) =>
        w.Building is { } t ? $"template \"{t.Name}\"" : $"scene \"{w.ActiveSceneName}\"";

    /// <summary>A clip of the frames NAME_0 … NAME_(count−1); a missing frame is an error line and is left out.</summary>
    public static AnimationClip Clip(World w, string state, string frames, int count, float fps = 8f, bool loop = true)
    {
        var clip = new AnimationClip(state, fps, loop);
        var list = new List<Sprite>(count);
        for (int i = 0; i < count; i++)
        {
            var s = Sprite(w, $"{frames}_{i}");
            if (s is not null) list.Add(s);
        }
        if (list.Count > 0) clip.AddFrames(list);
        else clip.WithLength(count / fps);
        return clip;
    }

    public static SpriteRenderer Renderer(GameObject go, string sprite, int order = 0, string layer = "Default")
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite(go.World, sprite);
        r.SortingOrder = order;
        r.SortingLayerName = layer;
        return r;
    }

    public static Rigidbody Body(GameObject go, float gravity = 1f, float drag = 0f, float mass = 1f)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.GravityScale = gravity;
        rb.Drag = drag;
        rb.Mass = mass;
        rb.FreezeRotation = true;
        return rb;
    }

    public static BoxCollider Box(GameObject go, float w, float h, bool trigger = false, float ox = 0f, float oy = 0f)
    {
        var b = go.AddComponent<BoxCollider>();
        b.Size = new Vector2(w, h);
        b.Offset = new Vector2(ox, oy);
        b.IsTrigger = trigger;
        return b;
    }

    public static CircleCollider Circle(GameObject go, float r, bool trigger = false)
    {
        var c = go.AddComponent<CircleCollider>();
        c.Radius = r;
        c.IsTrigger = trigger;
        return c;
    }
}
