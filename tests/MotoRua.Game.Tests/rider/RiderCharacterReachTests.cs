/*
 * Seats each character on each motorbike of the menu garage and measures how far both hands and
 * the right foot end up from the bike's IK targets. The bikes are spawned one at a time and
 * destroyed before the next, so they never overlap.
 */
using MotoRua.Engine;

namespace MotoRua.Game.Tests;

public sealed class RiderCharacterReachTests
{
    [Fact]
    public void Every_character_seated_on_every_motorbike_holds_the_grips_and_stands_on_the_pegs()
    {
        using var game = new GameFixture();
        game.Run(0.1f);
        foreach (var m in MenuGarage.Instance!.motorbikeManager!.motorbikes)
        {
            var ride = game.Scene.Instantiate(m.prefabPlayer!, new System.Numerics.Vector3(0, 0.5f, 0), System.Numerics.Quaternion.Identity);
            game.Tick();
            var skin = ride.GetComponent<PlayerSkin>()!;
            var iks = ride.GetComponent<MotoReferences>()!.motoIks;
            for (int c = 0; c < skin.skins.Length; c++)
            {
                skin.ChangeSkin(c);
                game.Run(0.2f);
                // Read again after each skin change and a short run, so that the bones measured
                // belong to the character now shown. Gap finds a bone by its avatar path and
                // returns its world distance in metres.
                var a = skin.animator!;
                float Gap(HumanBone bone, Node target) => System.Numerics.Vector3.Distance(a.Node.Find(a.Avatar!.GetPath(bone)!)!.Position, target.Position);
                Assert.True(Gap(HumanBone.RightHand, iks.rightHand!) < 0.03f, $"{m.name}, character {c}: right hand {Gap(HumanBone.RightHand, iks.rightHand!):0.000} m off the grip");
                Assert.True(Gap(HumanBone.LeftHand, iks.leftHand!) < 0.03f, $"{m.name}, character {c}: left hand off the grip");
                Assert.True(Gap(HumanBone.RightFoot, iks.rightFoot!) < 0.03f, $"{m.name}, character {c}: right foot off the peg");
            }
            game.Scene.Destroy(ride);
            game.Tick();
        }
    }
}
