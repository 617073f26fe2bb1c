/*
 * Checks that the records page shows each motorbike's bests, both those read from a saved folder
 * and one set during a ride. Bests go in through StuntRecords.Offer and are read back as the text
 * of RecordsPage.cells, indexed by motorbike row and then by column. The columns used are wheelie,
 * stoppie, jump, top speed and clean time, from 0 to 4.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class RecordsPageTests
{
    /// <summary>
    /// One tick for each key, then one more so that the last press has taken effect before the
    /// asserts.
    /// </summary>
    private static void Tap(GameFixture game, params Key[] keys)
    {
        foreach (var key in keys)
        {
            game.Input.Tap(key);
            game.Tick();
        }
        game.Tick();
    }

    [Fact]
    public void Recordes_opens_from_home_with_the_keyboard_lists_each_motorbikes_bests_and_Esc_comes_back()
    {
        string folder = Directory.CreateTempSubdirectory("motorua-test-").FullName;
        var prefs = new PreferenceStore(folder, Log.CreateCapturing());
        var rua = new StuntRecords(prefs, 0);
        rua.Offer(new Stunt(StuntKind.Wheelie, 84.6f, 6.27f));
        rua.Offer(StuntMeasure.TopSpeed, 131.9f);
        rua.Offer(StuntMeasure.CleanSeconds, 125.5f);
        new StuntRecords(prefs, 2).Offer(new Stunt(StuntKind.Jump, 14.2f, 1.31f));
        // The game opens the folder with a store of its own, so the bests must be on disk before
        // the fixture is built.
        prefs.Save();

        using var game = new GameFixture(folder);
        game.Tick();
        game.Tick();
        var menu = MenuManager.Instance!;
        // The first press shows the focus on "Jogar"; five more go down the column.
        Tap(game, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down);
        Assert.Equal("Recordes", game.Scene.UI.Selected?.Node.Name);
        Tap(game, Key.Enter);
        Assert.True(menu.records!.ActiveSelf);

        var table = menu.records!.GetComponent<RecordsPage>()!;
        string Cell(int bike, int column) => table.cells[bike, column]!.Value;
        // Figures are cut, not rounded: 84.6 m shows as 84, 6.27 s as 6,2 and 131.9 km/h as 131.
        // The clean time of 125.5 s becomes two minutes and five seconds.
        Assert.Equal("84 m · 6,2 s", Cell(0, 0));
        Assert.Equal(RecordsPage.None, Cell(0, 1));
        Assert.Equal("131 km/h", Cell(0, 3));
        Assert.Equal("2:05", Cell(0, 4));
        Assert.Equal(RecordsPage.None, Cell(1, 0));
        Assert.Equal("14 m · 1,3 s", Cell(2, 2));

        Tap(game, Key.Escape);
        Assert.True(menu.home!.ActiveSelf);
        Assert.Equal(0, game.Log.ErrorCount);
    }

    [Fact]
    public void A_best_set_on_a_ride_is_on_the_page_when_the_rider_comes_back()
    {
        using var town = new TownRide();
        var meter = town.Ride.GetComponent<StuntMeter>()!;
        int bike = meter.records!.MotorbikeId;
        meter.records.Offer(new Stunt(StuntKind.Stoppie, 12.4f, 1.5f));
        var menu = MenuManager.Instance!;
        // What leaving the ride does: the menu comes back, then the rider opens the page.
        menu.EnableObjets(true);
        menu.OpenRecords();
        town.Game.Tick();
        // Rows follow the order of the garage's list, so the row is looked up by ID instead of
        // using the ID as an index.
        int row = MenuGarage.Instance!.motorbikeManager!.motorbikes.FindIndex(m => m.ID == bike);
        Assert.Equal("12 m · 1,5 s", menu.records!.GetComponent<RecordsPage>()!.cells[row, 1]!.Value);
    }
}
