/*
 * Checks the quality levels and what they let through to a frame: objects, shadow casters, lamps
 * and post-processing. Most tests place objects in a scene, set Graphics.Quality.Level, call
 * RenderList.Build for a camera and read the lists it filled. A RenderList is built several times
 * in some tests, so each Build must replace the results of the one before. The last test needs no
 * list and checks the camera's mapping between world and screen.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Engine.Tests.Rendering;

public class QualityAndCullingTests
{
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(9, 2)]
    public void Quality_level_is_clamped_to_the_three_levels(int asked, int got)
    {
        var q = new QualitySettings();
        q.SetQualityLevel(asked);
        // Out-of-range requests go to the nearest end: -5 gives 0 and 9 gives 2.
        Assert.Equal(got, q.Level);
    }

    [Fact]
    public void Higher_levels_never_ask_for_less()
    {
        var l = QualitySettings.Levels;
        // Starts at 1 because each level is compared with the one below it.
        for (int i = 1; i < l.Count; i++)
        {
            Assert.True(l[i].ShadowResolution >= l[i - 1].ShadowResolution);
            Assert.True(l[i].ShadowFilterRadius >= l[i - 1].ShadowFilterRadius);
            // Draw distance must grow strictly, while the other settings may stay equal between
            // neighbouring levels.
            Assert.True(l[i].DrawDistance > l[i - 1].DrawDistance);
            Assert.True(l[i].MaxLights >= l[i - 1].MaxLights);
        }
        Assert.False(l[0].PostProcessing);
    }

    /// <summary>
    /// The camera stays at the origin looking along +z. The four boxes cover one case each: in
    /// view, behind, in line but 300 away, and far off to the side.
    /// </summary>
    private static (Scene scene, Camera cam) Street()
    {
        var scene = new Scene();
        var cam = scene.CreateNode("cam").AddComponent<Camera>();
        cam.Node.Tag = Camera.MainCameraTag;
        var box = Meshes.Box(Vector3.One);
        foreach (var (name, pos) in new[] { ("ahead", new Vector3(0, 0, 20)), ("behind", new Vector3(0, 0, -20)), ("far", new Vector3(0, 0, 300)), ("left", new Vector3(-200, 0, 20)) })
        {
            var n = scene.CreateNode(name);
            n.Position = pos;
            n.AddComponent<MeshRenderer>().Mesh = box;
        }
        return (scene, cam);
    }

    /// <summary>
    /// The box at 300 lies beyond the draw distance of level 0 but within that of level 2. The
    /// other two hidden boxes are outside the view at either level.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "ahead" })]
    [InlineData(2, new[] { "ahead", "far" })]
    public void Culling_drops_what_is_behind_beside_or_beyond_the_draw_distance(int quality, string[] expected)
    {
        var (scene, cam) = Street();
        scene.Graphics.Quality.Level = quality;
        var list = new RenderList();
        list.Build(scene.Graphics, cam, 16f / 9f);
        // Considered counts the renderers looked at before culling, so it stays 4 whatever is
        // visible.
        Assert.Equal(4, list.Considered);
        Assert.Equal(expected.Length, list.Visible);
        // All share one mesh and material: one batch with every visible object in it.
        Assert.Single(list.Opaque);
        Assert.Equal(expected.Length, list.Opaque[0].Transforms.Length);
    }

    [Fact]
    public void Turning_the_camera_round_sees_what_was_behind()
    {
        var (scene, cam) = Street();
        cam.Node.Rotation = MathEx.FromEuler(new Vector3(0, 180, 0));
        var list = new RenderList();
        list.Build(scene.Graphics, cam, 16f / 9f);
        // After the half turn the box at z = -20 is the one in view; those at 20 and 300 are now
        // behind the camera.
        Assert.Equal(1, list.Opaque[0].Transforms.Length);
        Assert.Equal(new Vector3(0, 0, -20), list.Opaque[0].Transforms[0].Translation);
    }

    [Fact]
    public void Shadow_casters_are_listed_only_while_the_sun_casts_shadows_at_a_level_that_draws_them()
    {
        var (scene, cam) = Street();
        var sun = scene.CreateNode("sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        var list = new RenderList();
        list.Build(scene.Graphics, cam, 16f / 9f);
        // The light has not been told to cast shadows yet, so the list stays empty although boxes
        // are in view.
        Assert.Empty(list.ShadowCasters);
        sun.Shadows = LightShadows.Hard;
        list.Build(scene.Graphics, cam, 16f / 9f);
        Assert.NotEmpty(list.ShadowCasters);
        // The sun still casts here; the level alone must empty the list that the previous Build
        // filled.
        scene.Graphics.Quality.Level = 0;
        list.Build(scene.Graphics, cam, 16f / 9f);
        Assert.Empty(list.ShadowCasters);
        Assert.Equal([false, true, true], QualitySettings.Levels.Select(l => l.Shadows));
    }

    [Fact]
    public void Only_the_nearest_lamps_the_quality_level_allows_light_the_frame()
    {
        var (scene, cam) = Street();
        // Deliberately out of order, so that taking the first two lamps in scene order would give
        // 80 and 5 and fail.
        foreach (float z in new[] { 80f, 5f, 40f, 12f, 300f })
        {
            var n = scene.CreateNode("lamp " + z);
            n.Position = new Vector3(0, 4, z);
            n.AddComponent<Light>().Range = 10f;
        }
        scene.Graphics.Quality.Level = 0; // two lamps
        var list = new RenderList();
        list.Build(scene.Graphics, cam, 16f / 9f);
        // Nearest come first. With the lamps 4 up, the distances are about 6.4 for z = 5 and 12.6
        // for z = 12, against 40.2 for the next.
        Assert.Equal(new[] { 5f, 12f }, list.Lamps.Select(l => l.Node.Position.Z));
        scene.Graphics.Quality.Level = 2;
        list.Build(scene.Graphics, cam, 16f / 9f);
        // Level 2 has room for all five, and the lamp at 300 is kept too.
        Assert.Equal(5, list.Lamps.Count);
    }

    [Fact]
    public void Post_processing_is_on_only_while_a_volume_is_active_and_the_level_allows()
    {
        var scene = new Scene();
        var volume = scene.CreateNode("post").AddComponent<PostProcessVolume>();
        Assert.Same(volume, scene.Graphics.ActiveVolume);
        scene.Graphics.Quality.Level = 0;
        // The volume itself is still active; level 0 has PostProcessing off, and that is enough to
        // hide it.
        Assert.Null(scene.Graphics.ActiveVolume);
        // Leaving level 0 takes away the cause of the null above before the node is switched off.
        scene.Graphics.Quality.Level = 1;
        volume.Node.SetActive(false);
        Assert.Null(scene.Graphics.ActiveVolume);
    }

    [Fact]
    public void World_to_screen_puts_a_point_ahead_at_the_centre_and_right_to_the_right()
    {
        var (_, cam) = Street();
        var size = new Vector2(1280, 720);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 10), size);
        Assert.Equal(640, centre.X, 2);
        Assert.Equal(360, centre.Y, 2);
        // X and Y are pixels, with the centre at half of 1280 × 720, while Z is the depth in world
        // units.
        Assert.Equal(10, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(2, 1, 10), size);
        // Screen y grows downwards, so a point above the view axis lands at less than 360.
        Assert.True(right.X > 640 && right.Y < 360);
        // Sends the pixel back through the inverse mapping. The camera is at the origin, so the
        // ray must point along the normalized world point.
        var (_, dir) = cam.ScreenPointToRay(new Vector2(right.X, right.Y), size);
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(2, 1, 10)), dir) < 1e-3f);
    }
}
