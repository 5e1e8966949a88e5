using System.Numerics;
using Recoil.Engine.Core;
using Recoil.Engine.Input;
using Recoil.Engine.Physics;
using Recoil.Engine.Rendering;
using Recoil.Game.Core;

namespace Recoil.Game.Player;

/// <summary>
/// An on-screen button (right, left, jump, shoot or action). It reads every touch itself each frame
/// and acts on those over its own area: during play it drives the hero, and on the screens that
/// take it (hero selection, tutorial question, main screen, options, dialogs, pause, death screen)
/// it moves their highlight and confirms.
/// </summary>
public sealed class UIButton : Behaviour
{
    public const string OptionsTag = "OS";
    public const string DialogTag = "Tutorial";
    public const string PauseTag = "PS";
    public const string DeathTag = "DS";
    public const string SelectionTag = "CS";
    public const string MainMenuTag = "MS";

    public bool dx, sx, jump, shoot, action;
    public PlayerTouch? player;
    public bool shooting;
    public bool released;
    public Sprite? pressedImage, releasedImage;
    public float canPush = 1f;
    public bool charSelScreen;
    public bool tutorialScreen;

    /// <summary>The button belongs to the main screen's menu.</summary>
    public bool mainScreen;

    private SpriteRenderer? sprite;
    private BoxCollider? area;

    private static readonly object Plus = 1, Minus = -1;

    protected override void Start()
    {
        sprite = GetComponent<SpriteRenderer>();
        area = GetComponent<BoxCollider>();
    }

    protected override void Update()
    {
        var touches = World.Input.Touches;
        if (charSelScreen || tutorialScreen || mainScreen)
        {
            var target = World.FindWithTag(charSelScreen ? SelectionTag : tutorialScreen ? DialogTag : MainMenuTag);
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (!IsOnMe(t)) continue;
                if (t.Phase == TouchPhase.Began)
                {
                    Show(pressedImage);
                    if (target is not null) Steer(target, charSelScreen || tutorialScreen ? "SelectMe" : "PressKey");
                }
                else if (t.Phase == TouchPhase.Ended) Show(releasedImage);
            }
            return;
        }

        player = World.FindWithTag(Tags.Player)?.GetComponent<PlayerTouch>();
        canPush = MathF.Max(0f, canPush - World.Clock.DeltaTime);
        var gm = GMBehaviour.instance is { IsDestroyed: false } g ? g : null;
        bool runDead = gm?.dead ?? false;

        if (player is null || player.dead)
        {
            for (int i = 0; i < touches.Count; i++)
            {
                var t = touches[i];
                if (!IsOnMe(t)) continue;
                if (t.Phase is TouchPhase.Moved or TouchPhase.Stationary) Show(pressedImage);
                else if (t.Phase == TouchPhase.Ended) Show(releasedImage);
                else if (t.Phase == TouchPhase.Began && runDead && World.FindWithTag(DeathTag) is { } ds)
                {
                    Steer(ds, "ConfirmSelection");
                    Show(pressedImage);
                }
            }
            return;
        }

        if (player.grounded) shooting = false;
        // Only the jump button tells the hero it is in its firing phase.
        if (jump) player.shooting = shooting;
        bool inLevelUpRoom = World.FindWithTag(Tags.LG)?.GetComponent<LevelGenerator>()?.thisRoomIsShop ?? false;

        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            if (!IsOnMe(t)) continue;
            switch (t.Phase)
            {
                case TouchPhase.Moved or TouchPhase.Stationary:
                    if (!runDead && !GameManager.paused && !inLevelUpRoom)
                    {
                        if (dx) player.MoveRight();
                        if (sx) player.MoveLeft();
                        if (jump && released) player.Shoot();
                        if (shoot) player.Shoot();
                        if (action) player.UseAbility();
                    }
                    Show(pressedImage);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    if (!runDead && !GameManager.paused)
                    {
                        if (dx || sx) player.moving = false;
                        if (jump)
                        {
                            shooting = true;
                            released = true;
                        }
                    }
                    Show(releasedImage);
                    break;
                case TouchPhase.Began:
                    if (Began(player, runDead, inLevelUpRoom)) return;
                    break;
            }
        }
    }

    /// <summary>A first touch on the button; true when it ended the frame's button work.</summary>
    private bool Began(PlayerTouch hero, bool runDead, bool inLevelUpRoom)
    {
        if (World.FindWithTag(OptionsTag) is { } os)
        {
            Steer(os, "PressKey");
            return true;
        }
        if (World.FindWithTag(DialogTag) is { } dialog)
        {
            Steer(dialog, "SelectMe");
            return true;
        }
        if (GameManager.paused)
        {
            // Paused with no pause screen (a scene switch under it): nothing takes the touch.
            if (World.FindWithTag(PauseTag) is { } ps)
            {
                Steer(ps, "PressKey");
                return true;
            }
            Show(pressedImage);
            return false;
        }
        if (runDead)
        {
            if (World.FindWithTag(DeathTag) is { } ds) Steer(ds, "ConfirmSelection");
            Show(pressedImage);
            return false;
        }
        if (inLevelUpRoom)
        {
            if (World.FindWithTag("PU") is { } pu)
            {
                if (dx || sx) World.SendMessage(pu, "AddRemoveInt", dx ? Plus : Minus);
                else if (jump && canPush <= 0f) World.SendMessage(pu, "Confirm");
            }
            return true;
        }
        if (!jump) return false;
        if (!hero.grounded)
        {
            shooting = true;
            released = true;
        }
        else if (shooting) released = true;
        else
        {
            hero.Jump(1f);
            shooting = true;
            released = false;
        }
        return false;
    }

    /// <summary>Right and left move a screen's highlight, jump presses its entry.</summary>
    private void Steer(GameObject screen, string confirm)
    {
        if (dx) World.SendMessage(screen, "AddRemoveInt", Plus);
        else if (sx) World.SendMessage(screen, "AddRemoveInt", Minus);
        else if (jump) World.SendMessage(screen, confirm);
    }

    /// <summary>The touch lies on this button's own area; whatever else is at that point does not matter.</summary>
    private bool IsOnMe(Touch t) => Covers(t.Position);

    /// <summary>
    /// The point lies on one of the scene's on-screen buttons. A touch there belongs to the button,
    /// not to a menu entry drawn under it (the death screen's entries reach down to the buttons).
    /// </summary>
    public static bool AnyCovers(World world, System.Numerics.Vector2 screenPoint)
    {
        // Only asked when a touch begins, so a small list per tap.
        var buttons = new List<UIButton>();
        world.FindObjectsOfType(buttons);
        foreach (var b in buttons)
            if (b.Covers(screenPoint)) return true;
        return false;
    }

    private bool Covers(System.Numerics.Vector2 screenPoint)
    {
        if (area is null || Camera.MainOf(World) is not { } cam) return false;
        var p = cam.ScreenToWorldPoint(screenPoint);
        var c = Transform.Position2 + area.Offset;
        var s = Transform.LossyScale;
        var half = area.Size * 0.5f * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        return MathF.Abs(p.X - c.X) <= half.X && MathF.Abs(p.Y - c.Y) <= half.Y;
    }

    private void Show(Sprite? image)
    {
        if (sprite is not null && image is not null) sprite.Sprite = image;
    }
}
