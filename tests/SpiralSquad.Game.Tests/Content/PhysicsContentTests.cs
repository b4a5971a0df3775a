/*
 * Covers the path of physics settings from JSON to a scene: layer names and ignored pairs are read
 * by the loader, held in the library and applied to the scene's physics. The first and last tests
 * load small documents given in memory, the middle one looks at the shipped content through
 * GameRig. Layer names may be used before the file that declares them, so names can be resolved
 * only after every file has been read.
 */
using SpiralSquad.Game.Content;
using SpiralSquad.Game.Tests.Core;

namespace SpiralSquad.Game.Tests.Content;

public class PhysicsContentTests
{
    /// <summary>
    /// Turns name and text pairs into content files without touching the disk. The names matter,
    /// because they are what the error messages quote.
    /// </summary>
    static ContentLoadResult Load(params (string name, string text)[] files) =>
        ContentLoader.Load(files.Select(static f => new ContentFile(f.name, f.text)));

    [Fact]
    public void Layer_names_declared_in_a_later_file_serve_earlier_ones_and_the_pairs_reach_the_scene()
    {
        var library = Load(
            ("a-enemy.json", """
                { "templates": [ { "id": "enemy", "layer": "Enemy",
                    "components": [ { "type": "NavMeshSurface", "fields": { "layerMask": ["SquadBullet", "Ground"] } } ] } ] }
                """),
            ("z-physics.json", """
                { "physics": { "layers": { "Ground": 9, "Enemy": 12, "SquadBullet": 13 },
                    "ignoreLayerCollisions": [["SquadBullet", "SquadBullet"], ["Enemy", "Ground"]] } }
                """)).Require();

        Assert.Equal(12, library.Template("enemy").layer);
        // A mask has one bit per layer number, so layers 13 and 9 give 8192 + 512 = 8704, whatever
        // order the names were listed in.
        Assert.Equal((1 << 13) | (1 << 9), library.Template<NavMeshSurface>("enemy").layerMask.value);
        var scene = new Scene(seed: 1);
        library.Layers.ApplyTo(scene);
        Assert.True(scene.Physics.GetIgnoreLayerCollision(13, 13));
        // The content lists this pair as Enemy, Ground, which is 12 and 9. Asking for it the other
        // way round shows that the order within a pair doesn't matter.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(9, 12));
        // A pair that was not listed must go on colliding, so applying the settings may not ignore
        // more than it was told to.
        Assert.False(scene.Physics.GetIgnoreLayerCollision(12, 13));
        Assert.Equal(13, LayerMask.NameToLayer("SquadBullet"));
    }

    [Fact]
    public void The_game_scene_keeps_bullets_apart_from_bullets_and_from_their_own_side()
    {
        using var rig = new GameRig();
        var physics = rig.Scene.Physics;
        int L(string name) => LayerMask.NameToLayer(name);

        Assert.True(physics.GetIgnoreLayerCollision(L("SquadBullet"), L("SquadBullet")));
        Assert.True(physics.GetIgnoreLayerCollision(L("SquadBullet"), L("EnemyBullet")));
        Assert.True(physics.GetIgnoreLayerCollision(L("SquadBullet"), L("Squad")));
        Assert.True(physics.GetIgnoreLayerCollision(L("EnemyBullet"), L("Enemy")));
        // These three pairs must still collide, or bullets would pass through the opposing side
        // and, for the squad's bullets, through decor.
        Assert.False(physics.GetIgnoreLayerCollision(L("SquadBullet"), L("Enemy")));
        Assert.False(physics.GetIgnoreLayerCollision(L("EnemyBullet"), L("Squad")));
        Assert.False(physics.GetIgnoreLayerCollision(L("SquadBullet"), L("Decor")));
        Assert.Equal(8, L("Cell"));
    }

    [Fact]
    public void Bad_physics_settings_are_refused_naming_file_path_and_fault()
    {
        var bad = Load(
            ("a.json", """
                { "physics": { "layers": { "Enemy": 12, "Lava": 4, "Huge": 40, "Foe": 12 },
                    "ignoreLayerCollisions": [["Enemy", "Bullet"], ["Enemy"], "Enemy"], "gravity": 9.8 } }
                """),
            ("b.json", """{ "physics": { "layers": { "Enemy": 13 } } }"""));

        // The order is part of the check. The layers of both files are reported before any ignored
        // pair, since pairs are resolved only once all names are known. Refused names don't join
        // the list: the message for Bullet offers Enemy but neither Lava, Huge nor Foe, and Enemy
        // keeps number 12 from the first file that declared it.
        Assert.Equal(
            [
                "a.json: $.physics.layers.Lava: layer 4 is already named \"Water\" (built in)",
                "a.json: $.physics.layers.Huge: a layer is 0 to 31, not 40",
                "a.json: $.physics.layers.Foe: layer 12 is already named \"Enemy\" (in a.json)",
                "a.json: $.physics.gravity: unknown member \"gravity\"; the physics settings have layers, ignoreLayerCollisions",
                "b.json: $.physics.layers.Enemy: \"Enemy\" already names layer 12 (in a.json)",
                "a.json: $.physics.ignoreLayerCollisions[0][1]: no layer is named \"Bullet\"; the layers are \"Default\", \"TransparentFX\", \"Ignore Raycast\", \"Water\", \"UI\", \"Enemy\"",
                "a.json: $.physics.ignoreLayerCollisions[1]: expected a pair of layer names [\"A\", \"B\"], found [\"Enemy\"]",
                "a.json: $.physics.ignoreLayerCollisions[2]: expected a pair of layer names [\"A\", \"B\"], found \"Enemy\"",
            ],
            bad.Errors.Select(static e => e.ToString()));
    }
}
