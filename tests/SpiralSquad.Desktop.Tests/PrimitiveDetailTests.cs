using SpiralSquad.Desktop.Hosting;
using SpiralSquad.Desktop.Rendering;

namespace SpiralSquad.Desktop.Tests;

public class PrimitiveDetailTests
{
    public static TheoryData<PrimitiveShape, Vector3, Vector3, float> Outlines => new()
    {
        // A standing barrel: its round section, not its length.
        { PrimitiveShape.Cylinder, new Vector3(0.1f, 0.8f, 0.1f), Vector3.Zero, 0.1f },
        // The same barrel laid along z by a turn: the turn must not swap its length in.
        { PrimitiveShape.Cylinder, new Vector3(0.1f, 0.8f, 0.1f), new Vector3(90f, 0f, 0f), 0.1f },
        { PrimitiveShape.Cone, new Vector3(0.2f, 0.5f, 0.3f), new Vector3(0f, 40f, 0f), 0.3f },
        // A capsule's caps are a quarter of its height: a tall one is as round as half its height needs.
        { PrimitiveShape.Capsule, new Vector3(0.3f, 1f, 0.3f), Vector3.Zero, 0.5f },
        { PrimitiveShape.Capsule, new Vector3(0.8f, 1f, 0.4f), Vector3.Zero, 0.8f },
        // A sphere and a cube: the longest axis.
        { PrimitiveShape.Sphere, new Vector3(0.2f, 0.7f, 0.4f), new Vector3(30f, 0f, 20f), 0.7f },
        { PrimitiveShape.Cube, new Vector3(0.2f, 0.9f, 0.4f), Vector3.Zero, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_part_is_tessellated_for_the_size_of_its_outline(PrimitiveShape shape, Vector3 size, Vector3 euler, float expected)
    {
        var world = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(MathX.Euler(euler)) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        Assert.Equal(expected, PrimitiveMeshes.DetailExtentOf(shape, world), 4);
    }

    [Fact]
    public void At_every_size_on_screen_a_round_outline_strays_under_a_pixel_and_detail_only_grows()
    {
        WindowFixture.SkipWithoutDisplay();
        Assert.True(DesktopWindow.TryOpen(), "the window did not open under the display");
        try
        {
            using var meshes = new PrimitiveMeshes();
            var lastSides = 0;
            // Up to where the finest level itself, 20 sides, strays that far.
            for (var pixels = 0.5f; pixels < 110f; pixels *= 1.05f)
            {
                // A cylinder has one band of sides and two capped rings: 4 vertices a side and 6 more.
                var sides = (meshes.Geometry(PrimitiveShape.Cylinder, PrimitiveMeshes.LevelFor(pixels)).VertexCount - 6) / 4;
                var stray = pixels / 2f * (1f - MathF.Cos(MathF.PI / sides));
                Assert.True(stray <= 0.7f, $"{sides} sides at {pixels:0.0} pixels stray {stray:0.00} pixels from the circle");
                Assert.True(sides >= lastSides, $"{sides} sides at {pixels:0.0} pixels, fewer than a smaller part's {lastSides}");
                lastSides = sides;
            }
            // Raylib's generators give up on too few rings or slices, leaving a part unseen.
            foreach (var shape in Enum.GetValues<PrimitiveShape>())
                for (var level = 0; level < PrimitiveMeshes.Levels; level++)
                    Assert.True(meshes.Geometry(shape, level).VertexCount > 0, $"no {shape} at level {level}");
            // Small parts are not drawn at the finest: that is the point of the levels.
            Assert.True(meshes.Geometry(PrimitiveShape.Sphere, PrimitiveMeshes.LevelFor(5f)).VertexCount * 4 < meshes.Geometry(PrimitiveShape.Sphere, PrimitiveMeshes.Finest).VertexCount);
        }
        finally
        {
            Raylib_cs.Raylib.CloseWindow();
        }
    }
}
