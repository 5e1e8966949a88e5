/*
 * Registers the game's content in a bare world, without art, and checks the physics settings this
 * leaves behind: layer numbers, ignored layer pairs and materials.
 */
using Recoil.Engine.Hosting;
using Recoil.Game.Content;

namespace Recoil.Game.Tests.Content;

public sealed class ProjectSettingsTests
{
    [Fact]
    public void Registering_the_game_names_its_layers_and_keeps_bullets_apart()
    {
        using var run = new HeadlessRunner();
        GameContent.Register(run.World);
        var physics = run.World.Physics;

        // Layers are compared with literal numbers, so renumbering one fails here even if the
        // game's own constants change with it.
        Assert.Equal(0, physics.Layers.NameToLayer("Default"));
        Assert.Equal(9, physics.Layers.NameToLayer("Player"));
        Assert.Equal(11, physics.Layers.NameToLayer("Enemy"));
        Assert.Equal(23, physics.Layers.NameToLayer("Worm"));
        Assert.True(physics.GetIgnoreLayerCollision(ProjectSettings.Layer.HostileBullet, ProjectSettings.Layer.HostileBullet));
        // A pair that must still collide, which shows that registration does not switch off
        // collisions across the board.
        Assert.False(physics.GetIgnoreLayerCollision(ProjectSettings.Layer.Player, ProjectSettings.Layer.Enemy));
        Assert.Equal("Ice", physics.GetMaterial("Ice").Name);
        // Compared with the engine's default and not a fixed number, so either may be tuned while
        // ice stays the more slippery.
        Assert.True(physics.GetMaterial("Ice").Friction < PhysicsMaterialDefaultFriction);
        Assert.Empty(run.Errors);
    }

    private static float PhysicsMaterialDefaultFriction => Engine.Physics.PhysicsMaterial.Default.Friction;
}
