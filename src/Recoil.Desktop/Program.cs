using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Recoil.Desktop;

public static class Program
{
    public static void Main(string[] args)
    {
        using var game = new RecoilGame();
        game.Run();
    }
}

public sealed class RecoilGame : Microsoft.Xna.Framework.Game
{
    private readonly GraphicsDeviceManager graphics;

    public RecoilGame()
    {
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 540,
            PreferredBackBufferHeight = 960,
        };
        Window.Title = "Recoil";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(new Color(0x1f, 0x1b, 0x2e));
        base.Draw(gameTime);
    }
}
