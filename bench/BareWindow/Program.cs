using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// Opens a window the size of the game's, clears it, presents the first frame and exits: the
// least a MonoGame program does before its first frame is on the screen.
using var game = new BareWindow.Window();
game.Run();

namespace BareWindow
{
    internal sealed class Window : Game
    {
        private readonly GraphicsDeviceManager graphics;
        private bool drawn;

        public Window()
        {
            graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
            IsFixedTimeStep = false;
        }

        protected override void Draw(GameTime gameTime)
        {
            GraphicsDevice.Clear(new Color(0x0b, 0x0a, 0x12));
            base.Draw(gameTime);
            if (drawn) Exit();
            drawn = true;
        }
    }
}
