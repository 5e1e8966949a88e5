using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Player;

namespace Recoil.Game.Content;

/// <summary>The on-screen left, right and jump buttons along the bottom of the view, made per scene.</summary>
public static class Controls
{
    /// <summary>Height of the buttons' row below the view's centre, in units.</summary>
    public const float RowY = -4.3f;

    public const float PlayRowY = -4.6f;

    public static readonly (string Name, float X)[] Layout = [("left", -2.15f), ("right", -1.25f), ("jump", 2.05f)];

    public enum Screen { Play, Selection, Tutorial, MainMenu }

    /// <summary>The three buttons, riding on the main camera so they stay in view.</summary>
    public static GameObject[] Spawn(World w, Screen screen)
    {
        var cam = Camera.MainOf(w)?.GameObject;
        var made = new GameObject[Layout.Length];
        for (int i = 0; i < Layout.Length; i++)
        {
            var (name, x) = Layout[i];
            var go = cam is null ? w.CreateObject("Button " + name) : w.CreateChild(cam, "Button " + name);
            go.Layer = ProjectSettings.Layer.UI;
            // A cutscene that takes the camera hides what rides on it.
            if (screen == Screen.Play) go.Tag = Core.Tags.InsideFollow;
            // In play they sit lower, smaller and fainter: the hero often stands right behind them.
            bool play = screen == Screen.Play;
            go.Transform.LocalPosition = new Vector3(x, play ? PlayRowY : RowY, cam is null ? 0f : 10f);
            if (play) go.Transform.LocalScale = new Vector3(0.8f, 0.8f, 1f);
            var sr = go.AddComponent<SpriteRenderer>();
            sr.Sprite = HeroContent.Sprite(w, "ui_" + name + "_up");
            sr.SortingOrder = 200;
            sr.Color = new Color(1f, 1f, 1f, play ? 0.45f : 1f);
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector2(0.8f, 0.8f);
            var b = go.AddComponent<UIButton>();
            b.sx = name == "left";
            b.dx = name == "right";
            b.jump = name == "jump";
            b.pressedImage = HeroContent.Sprite(w, "ui_" + name + "_down");
            b.releasedImage = sr.Sprite;
            b.charSelScreen = screen == Screen.Selection;
            b.tutorialScreen = screen == Screen.Tutorial;
            b.mainScreen = screen == Screen.MainMenu;
            made[i] = go;
        }
        return made;
    }
}
