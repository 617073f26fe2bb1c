using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class TownTests
{
    [Theory]
    [InlineData(TownLayout.DefaultSeed, 5, 5, 600f)]
    [InlineData(1, 5, 5, 0f)]
    [InlineData(77, 3, 4, -130f)]
    public void Layout_spawns_on_roads_and_every_junction_is_reachable(int seed, int columns, int rows, float east)
    {
        var town = TownLayout.Generate(seed, columns, rows, new Vector3(east, 0, 40f));
        Assert.NotEmpty(town.SpawnPoints);
        foreach (var p in town.SpawnPoints)
        {
            Assert.True(town.OnRoad(p), $"spawn {p} is off the road");
            // In a northbound lane: a ride starting with no turn faces along the traffic.
            Assert.Contains(town.Waypoints, w => w.Direction == Vector3.UnitZ && MathF.Abs(w.Position.X - p.X) < 0.01f);
            Assert.DoesNotContain(town.Buildings, b => b.Footprint.Inset(-1f).Contains(p));
            // A long run of street ahead: the first seconds of throttle stay in town.
            for (float ahead = 0f; ahead <= TownLayout.SpawnRunAhead; ahead += 2f)
                Assert.True(town.OnRoad(p + Vector3.UnitZ * ahead), $"the street ahead of spawn {p} ends after {ahead} m");
        }
        foreach (var b in town.Buildings)
        {
            Assert.False(town.OnRoad(b.Footprint.Center));
            Assert.InRange(b.Height, 4f, 45f);
        }

        // From any lane point every other one is reachable, so traffic can get anywhere from anywhere.
        for (int start = 0; start < town.Waypoints.Count; start += 37)
        {
            var seen = new bool[town.Waypoints.Count];
            var queue = new Queue<int>([start]);
            seen[start] = true;
            while (queue.TryDequeue(out int w))
                foreach (int n in town.Waypoints[w].Next)
                    if (!seen[n]) { seen[n] = true; queue.Enqueue(n); }
            Assert.All(seen, Assert.True);
        }
        for (int j = 0; j < town.Junctions.Count; j++)
        {
            int roads = town.Roads.Count(r => r.From == j || r.To == j);
            Assert.Equal(roads, town.StopLines[j].Count);
            foreach (int w in town.StopLines[j])
            {
                Assert.Equal(j, town.Waypoints[w].Junction);
                Assert.True(town.OnRoad(town.Waypoints[w].Position));
            }
        }
        Assert.Single(town.Blocks, b => b.Kind == BlockKind.Plaza);
        Assert.NotEmpty(town.Ramps);
    }

    [Fact]
    public void Road_paint_never_overlaps_at_junctions_and_never_leads_off_the_roads()
    {
        var town = TownLayout.Generate(TownLayout.DefaultSeed, origin: TownLayout.DefaultOrigin);
        var kit = new TownKit();
        // Every painted mark of every road and crossing, as it lies on the ground (the marks are rectangles).
        var marks = new List<Area>();
        void Paint(Mesh mesh, Matrix4x4 pose)
        {
            foreach (var paint in mesh.SubMeshes.Skip(1))
                for (int i = 0; i < paint.Length; i += 6)
                {
                    var corners = paint.Skip(i).Take(6).Select(v => Vector3.Transform(mesh.Vertices[v], pose)).ToList();
                    marks.Add(new Area(corners.Min(c => c.X), corners.Min(c => c.Z), corners.Max(c => c.X), corners.Max(c => c.Z)));
                }
        }
        foreach (var junction in town.Junctions) Paint(kit.CrossingMesh, Matrix4x4.CreateTranslation(junction));
        foreach (var road in town.Roads)
        {
            var a = town.Junctions[road.From];
            var d = Vector3.Normalize(town.Junctions[road.To] - a);
            Paint(kit.RoadMesh, Matrix4x4.CreateFromQuaternion(MathEx.LookRotation(d)) * Matrix4x4.CreateTranslation(a + d * (TownLayout.RoadWidth / 2)));
        }
        Assert.Contains(marks, m => MathF.Abs(m.Width - 0.5f) < 0.01f && MathF.Abs(m.Depth - 2.2f) < 0.01f);
        foreach (var m in marks)
            foreach (var corner in new[] { new Vector3(m.MinX, 0, m.MinZ), new Vector3(m.MaxX, 0, m.MaxZ), new Vector3(m.MinX, 0, m.MaxZ), new Vector3(m.MaxX, 0, m.MinZ) })
                Assert.True(town.OnRoad(corner), $"paint at {corner} lies off the road");
        for (int i = 0; i < marks.Count; i++)
            for (int j = i + 1; j < marks.Count; j++)
            {
                var (p, q) = (marks[i], marks[j]);
                float overlapX = MathF.Min(p.MaxX, q.MaxX) - MathF.Max(p.MinX, q.MinX);
                float overlapZ = MathF.Min(p.MaxZ, q.MaxZ) - MathF.Max(p.MinZ, q.MinZ);
                Assert.False(overlapX > 1e-3f && overlapZ > 1e-3f, $"paint {p} crosses paint {q}");
            }
    }

    [Fact]
    public void The_same_seed_lays_the_same_town()
    {
        var a = TownLayout.Generate(5);
        var b = TownLayout.Generate(5);
        Assert.Equal(a.Buildings, b.Buildings);
        Assert.Equal(a.SpawnPoints, b.SpawnPoints);
        Assert.NotEqual(a.Buildings, TownLayout.Generate(6).Buildings);
    }

    [Fact]
    public void Nothing_solid_in_the_town_is_unseen()
    {
        // A rider thrown off by something they cannot see (the edge of the fields was once an unseen wall)
        // reads as a fault: whatever is solid is drawn on its own node, merged into a batch or not.
        using var game = new GameFixture();
        game.Run(0.05f);
        var unseen = game.Host.Town.Root.GetComponentsInChildren<Collider>()
            .Where(c => !c.IsTrigger && c.Node.GetComponent<MeshRenderer>() == null)
            .Select(c => $"{c.Node.Parent?.Name}/{c.Node.Name}").Distinct();
        Assert.Empty(unseen);
    }

    [Fact]
    public void Built_town_has_ground_under_every_spawn_solid_buildings_and_few_draw_calls()
    {
        using var game = new GameFixture();
        game.Run(0.05f);
        var town = game.Host.Town;
        var physics = game.Scene.Physics;
        Assert.Same(town.SpawnPoints, SpawnPoints.Instance);
        Assert.Equal(town.Layout.SpawnPoints.Count, town.SpawnPoints.Spawns.Length);
        foreach (var spawn in town.SpawnPoints.Spawns)
        {
            Assert.True(physics.Raycast(spawn.Position, -Vector3.UnitY, out var hit, 5f, triggers: QueryTriggerInteraction.Ignore));
            Assert.InRange(hit.Point.Y, -0.01f, 0.01f);
            Assert.False(physics.Raycast(spawn.Position + Vector3.UnitY, Vector3.UnitZ, out var ahead, TownLayout.SpawnRunAhead, triggers: QueryTriggerInteraction.Ignore),
                $"{ahead.Collider?.Node.Name} stands {ahead.Distance:0} m ahead of {spawn.Name}");
        }
        // Riding out of town ends at a hedge where the solid ground ends, not in a fall out of the world.
        var bounds = town.Layout.Bounds;
        var centre = new Vector3((bounds.MinX + bounds.MaxX) / 2 + 3.1f, 1f, (bounds.MinZ + bounds.MaxZ) / 2 + 2.3f);
        foreach (var outwards in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            float reach = bounds.Width / 2 + 200f;
            Assert.True(physics.Raycast(centre, outwards, out var wall, reach, triggers: QueryTriggerInteraction.Ignore));
            var beforeIt = wall.Point - outwards * 1.5f + Vector3.UnitY * 2f;
            Assert.True(physics.Raycast(beforeIt, -Vector3.UnitY, out var ground, 5f, triggers: QueryTriggerInteraction.Ignore),
                $"no ground before the edge at {beforeIt}");
            Assert.InRange(ground.Point.Y, -0.01f, 0.01f);
        }
        foreach (var b in town.Layout.Buildings.Take(10))
        {
            var top = b.Footprint.Center + Vector3.UnitY * (b.Height + 20f);
            Assert.True(physics.Raycast(top, -Vector3.UnitY, out var hit, 40f));
            Assert.InRange(hit.Point.Y, b.Height + TownLayout.KerbHeight - 0.05f, b.Height + TownLayout.KerbHeight + 0.05f);
        }
        foreach (var ramp in town.Layout.Ramps)
        {
            var onSlope = ramp.Position + ramp.Facing * (ramp.Length * 0.75f) + Vector3.UnitY * 5f;
            Assert.True(physics.Raycast(onSlope, -Vector3.UnitY, out var hit, 10f));
            Assert.InRange(hit.Point.Y, ramp.Height * 0.6f, ramp.Height * 0.9f);
        }

        // Static geometry is merged; what is left to draw is a few meshes per ground cell.
        var drawn = game.Scene.Graphics.Renderers.Where(r => r.IsActiveAndEnabled && r.Node.IsChildOf(town.Root)).ToList();
        Assert.InRange(drawn.Count, 10, 400);
        // Beside the merged meshes only the fields and the signal lamps, which switch, stay on their own.
        Assert.All(drawn, r => Assert.True(r.IsStatic || r.Node.Name == "Ground" || r.Node.Parent?.Name == "Signal head", r.Node.Name));
        var trees = town.Root.Find("Trees")!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Where(r => r.Mesh!.Name == "Tree").ToList();
        Assert.True(trees.Count > 20);
        Assert.Single(trees.Select(r => r.Mesh).Distinct());
        Assert.Equal(town.Layout.Lamps.Count, town.StreetLamps.GetComponentsInChildren<Light>().Count);
        Assert.Equal(LightShadows.Hard, town.Sun.Shadows);

        // The motorbike test ground shares the scene; the town and its fields keep clear of it.
        var fields = town.Layout.Bounds.Inset(-90f);
        Assert.True(fields.MinX > TestGround.Width / 2 || fields.MaxX < -TestGround.Width / 2
            || fields.MinZ > TestGround.Length / 2 || fields.MaxZ < -TestGround.Length / 2);
    }
}
