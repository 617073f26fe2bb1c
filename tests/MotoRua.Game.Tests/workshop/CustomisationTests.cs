/*
 * Checks how a vehicle model loads, shows, saves and exchanges its paint, part and wheel choices,
 * on a small model built by hand. A test fills the preference store through Rig, builds a model
 * and ticks the scene, after which the stored or authored choice must be showing. Colours are read
 * from the renderers' material slots and visibility from the nodes' active flags. The online test
 * changes the static GameManager.isOnline, which outlives a Rig, so it has to put it back.
 */
using System.Numerics;
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class CustomisationTests
{
    /// <summary>
    /// Red, blue and alpha differ from index to index, so a colour identifies its index and a lost
    /// alpha shows up. Index 3, for example, is (0.375, 0.5, 0.625, 0.4375).
    /// </summary>
    private static readonly ColorScriptable Eight = new() { colors = Enumerable.Range(0, 8).Select(i => new Color(i / 8f, 0.5f, 1f - i / 8f, 0.25f + i / 16f)).ToArray() };

    /// <summary>A scene with a hand-built model: one paint over two slots of one renderer and one of another, a part of four, three wheel sets.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly string Folder = Directory.CreateTempSubdirectory("motorua-custom-").FullName;
        public readonly Log Log = Log.CreateCapturing();
        public readonly Scene Scene;
        /// <summary>
        /// Static, so models of different rigs share it as well: a paint written into it instead of
        /// into a renderer's copy would leak into other tests.
        /// </summary>
        public static readonly Material Shared = new("Shared", Color.white);

        public Rig(params (string Key, int Value)[] stored)
        {
            var prefs = new PreferenceStore(Folder, Log);
            // The values go in before the scene exists, so a model finds them when it first loads.
            foreach (var (key, value) in stored) prefs.SetInt(key, value);
            Scene = new Scene(Log, prefs) { ThrowOnCallbackError = true };
        }

        public VehicleCustomization Model(VehicleCustomization.ModeType mode, string name = "Moto") =>
            Scene.Instantiate(new Template("Model", root =>
            {
                MeshRenderer Renderer(string n, int slots)
                {
                    var r = Scene.CreateNode(n, root).AddComponent<MeshRenderer>();
                    r.SharedMaterials = Enumerable.Repeat(Shared, slots).ToArray();
                    return r;
                }
                var a = Renderer("A", 3);
                var b = Renderer("B", 1);
                var wheels = root.AddComponent<VehicleWheels>();
                wheels.colorPallete = Eight;
                // Index 1 is the material slot that takes the wheel colour, so slot 0 must stay
                // white. The null between front and rear makes loading cope with an empty entry.
                wheels.wheels = Enumerable.Range(0, 3).Select(i => new WheelConfig { index = 1, wheels = [Renderer($"W{i}f", 2), null, Renderer($"W{i}r", 2)] }).ToArray();
                var c = root.AddComponent<VehicleCustomization>();
                c.vehicleName = name;
                c.mode = mode;
                // Slot 1 of A is left out on purpose for the tests to find it still white. The
                // authored paint is 1, not 0, so falling back to it can be told from falling back
                // to zero.
                c.paints = [new PaintClass { paintName = "Quadro", currentPaint = 1, colorPallete = Eight, renderes = [new() { mesh = a, index = 0 }, new() { mesh = a, index = 2 }, new() { mesh = b, index = 0 }] }];
                c.parts = [new PartClass { partName = "Banco", parts = Enumerable.Range(0, 4).Select(i => Scene.CreateNode($"Part{i}", root)).ToArray() }];
                c.wheels = new WheelClass { wheelName = "Rodas", wheels = wheels, currentWheelPaint = 2 };
            }), Vector3.Zero, Quaternion.Identity).GetComponent<VehicleCustomization>()!;

        public void Dispose()
        {
            // The scene saves on the store's writer thread: wait for it before the folder goes.
            Scene.Prefs.Dispose();
            Directory.Delete(Folder, true);
        }
    }

    /// <summary>
    /// Also used on the hidden wheel sets, so it has to find nodes that are switched off.
    /// </summary>
    private static Color Slot(VehicleCustomization c, string node, int slot) => c.Node.Find(node)!.GetComponent<MeshRenderer>()!.MaterialFor(slot).Color;
    private static bool[] Shown(VehicleCustomization c) => c.parts[0].parts.Select(p => p!.ActiveSelf).ToArray();

    [Fact]
    public void Stored_paint_colours_every_listed_slot_alpha_included_and_leaves_the_shared_material_alone()
    {
        // The key is paint name plus vehicle name. The model called Outra therefore finds nothing
        // under its own key and keeps its authored paint 1.
        using var rig = new Rig(("QuadroMoto", 3));
        var model = rig.Model(VehicleCustomization.ModeType.lobby);
        var other = rig.Model(VehicleCustomization.ModeType.lobby, "Outra");
        rig.Scene.Tick(0.02f);
        Assert.Equal(3, model.paints[0].currentPaint);
        Assert.Equal(Eight.colors[3], Slot(model, "A", 0));
        Assert.Equal(Eight.colors[3], Slot(model, "A", 2));
        Assert.Equal(Eight.colors[3], Slot(model, "B", 0));
        Assert.Equal(Color.white, Slot(model, "A", 1));
        // The other model shares the material asset and keeps its own authored colour.
        Assert.Equal(Eight.colors[1], Slot(other, "A", 0));
        Assert.Equal(Color.white, Rig.Shared.Color);
    }

    [Fact]
    public void Part_two_of_four_shows_alone_and_wheel_set_one_of_three_takes_the_colour_alone()
    {
        using var rig = new Rig(("BancoMoto", 2), ("RodasMoto_mesh", 1), ("RodasMoto_paint", 6));
        var model = rig.Model(VehicleCustomization.ModeType.lobby);
        rig.Scene.Tick(0.02f);
        Assert.Equal([false, false, true, false], Shown(model));
        for (int set = 0; set < 3; set++)
        {
            Assert.Equal(set == 1, model.Node.Find($"W{set}f")!.ActiveSelf);
            Assert.Equal(set == 1, model.Node.Find($"W{set}r")!.ActiveSelf);
            // Colour 6 may reach only the chosen set; a hidden set that took it too would no
            // longer be white here.
            Assert.Equal(set == 1 ? Eight.colors[6] : Color.white, Slot(model, $"W{set}r", 1));
            Assert.Equal(Color.white, Slot(model, $"W{set}f", 0));
        }
    }

    [Fact]
    public void Nothing_stored_shows_the_authored_choices()
    {
        // The ride mode is used while the game is offline, so the model loads for itself as the
        // display model does.
        using var rig = new Rig();
        var model = rig.Model(VehicleCustomization.ModeType.Online);
        rig.Scene.Tick(0.02f);
        Assert.Equal(Eight.colors[1], Slot(model, "A", 0));
        Assert.Equal([true, false, false, false], Shown(model));
        Assert.True(model.Node.Find("W0f")!.ActiveSelf);
        Assert.Equal(Eight.colors[2], Slot(model, "W0f", 1));
    }

    [Fact]
    public void Saves_write_the_keys_and_flush_to_disk()
    {
        using var rig = new Rig();
        var model = rig.Model(VehicleCustomization.ModeType.lobby);
        rig.Scene.Tick(0.02f);
        model.paints[0].currentPaint = 5;
        // Changing currentPaint alone stores nothing; this call writes it under the vehicle's key.
        model.paints[0].SavePaint(rig.Scene.Prefs, model.vehicleName);
        model.wheels.currentWheelMesh = 2;
        model.wheels.SaveWheels(rig.Scene.Prefs, model.vehicleName);
        Assert.False(rig.Scene.Prefs.HasUnsavedChanges);
        // A second store on the same folder has only the disk to read from, so values held just in
        // the first store's memory would come back as -1.
        var reread = new PreferenceStore(rig.Folder, Log.CreateCapturing());
        Assert.Equal(5, reread.GetInt("QuadroMoto", -1));
        Assert.Equal(2, reread.GetInt("RodasMoto_mesh", -1));
        // SaveWheels writes set and colour together, so the untouched authored colour 2 is stored
        // as well.
        Assert.Equal(2, reread.GetInt("RodasMoto_paint", -1));
    }

    [Theory]
    [InlineData(VehicleCustomization.ModeType.lobby)]
    [InlineData(VehicleCustomization.ModeType.Online)]
    public void Stored_indices_outside_their_lists_fall_back_to_the_authored_choice_and_are_logged_once(VehicleCustomization.ModeType mode)
    {
        // Each value misses its list differently: 200 and 9 lie far past the end, -3 lies below
        // zero, and 8 is the first index after eight colours.
        using var rig = new Rig(("QuadroMoto", 200), ("BancoMoto", -3), ("RodasMoto_mesh", 9), ("RodasMoto_paint", 8));
        var model = rig.Model(mode);
        rig.Scene.Tick(0.02f);
        Assert.Equal(1, model.paints[0].currentPaint);
        Assert.Equal([true, false, false, false], Shown(model));
        Assert.Equal((0, 2), (model.wheels.currentWheelMesh, model.wheels.currentWheelPaint));
        // The display model loads twice (enable and start): still one line per damaged key.
        Assert.Equal(4, rig.Log.ErrorCount);
    }

    [Fact]
    public void Received_choices_show_by_position_ignore_bad_entries_and_never_touch_the_store()
    {
        using var rig = new Rig();
        var model = rig.Model(VehicleCustomization.ModeType.Online);
        rig.Scene.Tick(0.02f);
        // Entries are matched to paints by position. With one paint on the model, 4 goes to it and
        // the two 7s belong to none.
        model.NetworkUpdatePaint([4, 7, 7]);
        model.NetworkUpdatePart([3]);
        model.NetworkUpdateWheels(2, 5);
        Assert.Equal(Eight.colors[4], Slot(model, "B", 0));
        Assert.Equal([false, false, false, true], Shown(model));
        Assert.True(model.Node.Find("W2r")!.ActiveSelf);
        Assert.Equal(Eight.colors[5], Slot(model, "W2r", 1));

        model.NetworkUpdatePaint([]);
        model.NetworkUpdatePaint([99]);
        // The part list has four entries, so 4 is the first index outside it, as 3 is for the
        // three wheel sets.
        model.NetworkUpdatePart([4]);
        model.NetworkUpdatePart([250]);
        model.NetworkUpdateWheels(3, 200);
        // A bad entry leaves the last good received choice standing; it does not go back to the
        // authored 1 as a bad stored value does.
        Assert.Equal(4, model.paints[0].currentPaint);
        Assert.Equal(3, model.parts[0].currentPart);
        Assert.Equal((2, 5), (model.wheels.currentWheelMesh, model.wheels.currentWheelPaint));
        Assert.Equal(4, rig.Log.ErrorCount);
        Assert.False(rig.Scene.Prefs.HasUnsavedChanges);
        // Received choices are another player's, so showing them must not write them over the
        // local player's own.
        Assert.False(rig.Scene.Prefs.HasKey("QuadroMoto"));
    }

    [Fact]
    public void Offline_ride_object_loads_and_sends_nothing_online_owner_sends_and_remote_copy_waits()
    {
        using var rig = new Rig(("QuadroMoto", 6), ("BancoMoto", 1), ("RodasMoto_mesh", 2), ("RodasMoto_paint", 3));
        var sent = new List<string>();
        // Ride mode with isOnline false: the model reads the store, and its event must stay
        // silent.
        var offline = rig.Model(VehicleCustomization.ModeType.Online);
        offline.NetworkUpdatePaintSent += p => sent.Add("paint");
        rig.Scene.Tick(0.02f);
        Assert.Equal(6, offline.paints[0].currentPaint);
        Assert.Empty(sent);

        // Set after the offline model has loaded and before the next three are built, so it
        // governs only their loading.
        GameManager.isOnline = true;
        try
        {
            var own = rig.Model(VehicleCustomization.ModeType.Online);
            own.Node.AddComponent<NetworkView>();
            own.NetworkUpdatePaintSent += p => sent.Add("paint " + string.Join(",", p));
            own.NetworkUpdatePartSent += p => sent.Add("part " + string.Join(",", p));
            own.NetworkUpdateWheelsSent += (m, c) => sent.Add($"wheels {m},{c}");
            var remote = rig.Model(VehicleCustomization.ModeType.Online);
            // The copy is not the local player's, so it must not take the choices stored on this
            // machine; it keeps the authored paint until values arrive.
            remote.Node.AddComponent<NetworkView>().IsMine = false;
            // Without a NetworkView the model cannot be told to be the player's own, and it keeps
            // paint 1 instead of the stored 6.
            var bare = rig.Model(VehicleCustomization.ModeType.Online);
            rig.Scene.Tick(0.02f);
            // The offline model's handler is still attached and would add a plain "paint" here if
            // that model sent now. The order paint, part, wheels is checked too.
            Assert.Equal(["paint 6", "part 1", "wheels 2,3"], sent);
            Assert.Equal(1, remote.paints[0].currentPaint);
            Assert.Equal(1, bare.paints[0].currentPaint);
        }
        finally
        {
            GameManager.isOnline = false;
        }
    }
}
