/*
 * Plays the box delivery job and checks the places it depends on. The first class follows one box
 * from the depot gate to his hands, the pickup's bed and the shop, then checks the pay; each stage
 * uses what the last one left, such as the box number, the parked pickup and the money. The second
 * class skips the job's flow and asks, for each shop place and depot box, whether the interaction
 * ray finds it from the spot where the player is meant to stand. Both aim at the middle of the box
 * model, not at the object's origin.
 */
using System.Numerics;
using Roamtown.Content;
using Roamtown.Content.City;
using Roamtown.Content.Props;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Needs;
using Roamtown.Game.Props;
using Roamtown.Platform;

namespace Roamtown.Playtests;

public class DeliveryPlaytests
{
    /// <summary>
    /// Adds the centre of the named model's bounds to the object's position. The offset is not
    /// rotated, so the result is the true centre just for objects whose rotation leaves that offset
    /// unchanged.
    /// </summary>
    private static Vector3 CentreOf(Component c, string look) => c.Transform.Position + PropModels.Bounds(look).center;

    private static Vector3 BedStand(GameSession game)
    {
        var car = game.Car(CityCars.PickupId);
        // Beside the bed, on the driver's side: from behind the tailgate the load in the bed is out of reach.
        var m = CarModels.Pickup;
        // The spot is worked out in the car's own space, half its width plus 0.55 m to the -X side
        // and level with the load, then turned into world space. It therefore follows the pickup
        // wherever it is parked, and must be asked for again after each drive.
        var p = car.Transform.TransformPoint(new Vector3(-(m.Width / 2f + 0.55f), 0f, CarLoadSpace.LocalSpot(m).Z));
        return new Vector3(p.X, 0.02f, p.Z);
    }

    /// <summary>
    /// Finds the bed's slot by box number. Single throws if no slot, or more than one, has that
    /// number.
    /// </summary>
    private static PropUnitPut BedPlace(GameSession game, int num) =>
        game.Car(CityCars.PickupId).GetComponent<PropsInCar>()!.propUnitPut.Single(p => p.propData!.Num == num);

    [Fact]
    public void A_box_from_the_depot_rides_in_the_pickup_to_its_shop_and_is_paid_once()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var gc = game.Controller;
        var job = gc.jobDelivery!;
        var texts = gc.dialogs!.dialogsTexts!;
        // Starting from zero makes the balance at the end equal to what the job paid.
        MoneyService.Set(0);
        var pickup = game.Car(CityCars.PickupId);
        // With each box hidden at the start, the single active box found after the gate must have
        // been put out since.
        Assert.All(job.boxes, b => Assert.False(b.SceneObject.ActiveSelf));

        // East along the avenue to the depot.
        game.GetIn(pickup);
        // Round the workshop's block to face east: up the cross street, along street 1, down the next cross street.
        game.DriveThrough(pickup, 15f, new Vector3(-104f, 0, -86f), new Vector3(-108.5f, 0, -80f), new Vector3(-108.25f, 0, -70f));
        game.DriveThrough(pickup, 30f, new Vector3(-108.25f, 0, 10f), new Vector3(-104f, 0, 18.25f), new Vector3(-38f, 0, 18.25f));
        game.DriveThrough(pickup, 15f, new Vector3(-32f, 0, 14f), new Vector3(-31.75f, 0, 5f));
        game.DriveThrough(pickup, 30f, new Vector3(-31.75f, 0, -78f));
        game.DriveThrough(pickup, 15f, new Vector3(-29f, 0, -88f), new Vector3(-20f, 0, -91.75f));
        game.DriveThrough(pickup, 40f, new Vector3(230f, 0, -92f), new Vector3(244f, 0, -94f));
        game.GetOut();

        // In at the gate: one box is put out.
        var gateOutside = new Vector3(DeliveryJobPlaces.Gate.X, 0.15f, -98.5f);
        game.WalkThrough(gateOutside, DeliveryJobPlaces.Gate);
        var box = Assert.Single(job.boxes, b => b.SceneObject.ActiveSelf);
        int num = box.propData!.Num;
        game.WalkThrough(DeliveryJobPlaces.DepotStand(num));
        game.Use(CentreOf(box, "Box"), "the depot's box");
        // The box number decides the shop and so the dialog: 103 still gives tuning, 104 to 106
        // electronics, and 107 upwards food.
        var expect = num <= 103 ? DialogTxt.DELIVER_TUNING : num <= 106 ? DialogTxt.DELIVER_ELECTRONICS : DialogTxt.DELIVER_FOOD;
        Assert.Equal(texts.GetTranslatedText(expect), game.Shown());
        Assert.Same(box, gc.hands!.PropInHands);
        // This place is kept for the rest of the test: it must glow now, take the box later, and
        // be hidden once the next box is put out.
        var shopPlace = gc.propsController!.boxesList!.Find(PropType.Boxes, num)!;
        Assert.True(shopPlace.SceneObject.ActiveSelf && shopPlace.IsHighlighted, "the shop's place glows");
        game.Answer(0);

        // Into the pickup's bed; walking in again puts out no other box while this one is on its way.
        game.WalkThrough(DeliveryJobPlaces.Gate, gateOutside, BedStand(game));
        var bed = BedPlace(game, num);
        game.Use(CentreOf(bed, "Box"), "the pickup's bed");
        // A few frames let the put finish before his hands are checked.
        game.Host.Step(4);
        Assert.True(gc.hands.IsEmpty);
        game.WalkThrough(gateOutside, DeliveryJobPlaces.Gate);
        Assert.DoesNotContain(job.boxes, b => b.SceneObject.ActiveSelf);

        // West along the avenue's westbound lanes to the shop, more than 150 m by road.
        var shop = DeliveryJobPlaces.ShopFor(num);
        var door = PlaceLayout.Door(shop, Face.South, CityPlan.KerbHeight);
        game.WalkThrough(gateOutside);
        game.GetIn(pickup);
        var from = pickup.Transform.Position;
        // Round the downtown block to face west: up the east cross street, along street 1, down the next.
        game.DriveThrough(pickup, 25f, new Vector3(300f, 0, -92f));
        game.DriveThrough(pickup, 12f, new Vector3(308f, 0, -89f), new Vector3(311.75f, 0, -80f));
        game.DriveThrough(pickup, 30f, new Vector3(311.75f, 0, 2f));
        game.DriveThrough(pickup, 12f, new Vector3(308f, 0, 11.75f), new Vector3(300f, 0, 11.75f));
        game.DriveThrough(pickup, 30f, new Vector3(226f, 0, 11.75f));
        game.DriveThrough(pickup, 12f, new Vector3(218.25f, 0, 6f), new Vector3(218.25f, 0, 0f));
        game.DriveThrough(pickup, 30f, new Vector3(218.25f, 0, -78f));
        game.DriveThrough(pickup, 12f, new Vector3(214f, 0, -86.5f), new Vector3(205f, 0, -86.5f));
        game.DriveThrough(pickup, 40f, new Vector3(door.X + 14f, 0, -86.5f), new Vector3(door.X + 6f, 0, -86f));
        // This is the straight line between the two parking spots, which cannot be longer than the
        // road driven, so passing 150 m here proves it for the road too.
        Assert.True(Vector3.Distance(from, pickup.Transform.Position) > 150f);
        game.GetOut();
        game.WalkThrough(BedStand(game));
        game.Use(CentreOf(bed, "Box"), "the box in the bed");
        // The prop taken out of the bed is matched by number, not by reference to the depot's box,
        // so it may be another object standing for the same box.
        Assert.Equal(num, gc.hands.PropInHands?.propData?.Num);
        game.Answer(0);

        game.WalkThrough(new Vector3(door.X, 0.15f, door.Z - 2f), new Vector3(door.X, 0.25f, door.Z + 2.5f), DeliveryJobPlaces.ShopStand(num));
        game.Use(CentreOf(shopPlace, "Box"), "the shop's box place");
        game.Host.Step(4);
        Assert.True(gc.hands.IsEmpty);
        // The balance is held against the job's own field here and against 500 below, so a changed
        // reward fails the test even if it is paid correctly.
        Assert.Equal(job.rewardForJob, MoneyService.Value);
        Assert.True(shopPlace.IsPut);
        // With both components gone, the delivered box can no longer be picked up from the shop
        // and delivered again.
        Assert.Null(shopPlace.GetComponent<Roamtown.Game.Player.InteractiveObject>());
        Assert.Null(shopPlace.GetComponent<PropUnitTake>());
        Assert.Equal(500, MoneyService.Value);

        // The next box clears the delivered one from the shop.
        job.ShowNewBox();
        Assert.False(shopPlace.SceneObject.ActiveSelf);
        Assert.Single(job.boxes, b => b.SceneObject.ActiveSelf);
        // Putting out the next box must not pay again for the last one.
        Assert.Equal(500, MoneyService.Value);
    }
}

public class DeliveryPlacementTests
{
    [Fact]
    public void Every_shop_box_place_and_depot_box_can_be_used_from_the_floor_beside_it()
    {
        using var game = new GameSession().WithoutPedestrians();
        Assert.True(game.Ready);
        var gc = game.Controller;
        var failures = new List<string>();
        // Walks to the stand, looks at the target and compares the object the ray caster reports
        // with the expected one. A miss is added to the list instead of failing at once, so one
        // run reports each bad place. Finding nothing counts as a miss, because null is not the
        // expected object.
        void Check(string what, Vector3 stand, Vector3 target, Component expected)
        {
            game.WalkThrough(stand);
            game.LookAt(target);
            var io = gc.rayCaster!.currentInteractiveObject;
            if (!ReferenceEquals(io?.SceneObject, expected.SceneObject))
            {
                var (eye, fwd) = game.Eye();
                // This second ray, 1.5 m long, is for the message: it names the collider in the
                // way and does not decide the result.
                string hit = Roamtown.Platform.Physics.PhysicsWorld.Raycast(eye, fwd, out var h, 1.5f) ? h.Collider.SceneObject.Name + " at " + h.Distance : "nothing";
                failures.Add($"{what} at {expected.Transform.Position} active {expected.SceneObject.ActiveInHierarchy}: eye {game.Eye().eye} fwd {game.Eye().forward} from {game.Feet()} the ray finds {io?.Name ?? "nothing"} (hits {hit}; collider on {expected.GetComponent<Roamtown.Platform.Physics.Collider>()?.Enabled})");
            }
        }
        foreach (int num in DeliveryJobPlaces.BoxNums)
        {
            var place = gc.propsController!.boxesList!.Find(PropType.Boxes, num)!;
            // Shown for its own check and hidden again after it, so the places do not get in each
            // other's way.
            place.ShowGameObj(true);
            var shop = DeliveryJobPlaces.ShopFor(num);
            var door = PlaceLayout.Door(shop, Face.South, CityPlan.KerbHeight);
            // He starts 2 m outside and walks in through the door, so a stand that cannot be
            // reached from the street fails as well.
            game.StandAt(new Vector3(door.X, 0.15f, door.Z - 2f), 0f);
            game.WalkThrough(new Vector3(door.X, 0.25f, door.Z + 2.5f));
            Check("box place " + num, DeliveryJobPlaces.ShopStand(num), place.Transform.Position + PropModels.Bounds("Box").center, place);
            place.ShowGameObj(false);
        }
        game.GoToZone("ZoneB");
        // Put the job's own box out first (walking in at the gate does), then show each in turn.
        gc.jobDelivery!.ShowNewBox();
        foreach (var box in gc.jobDelivery.boxes)
        {
            box.SceneObject.SetActive(true);
            // Starts 0.6 m to the +Z side of the stand, facing -Z, so Check has a short walk
            // forward to make.
            game.StandAt(DeliveryJobPlaces.DepotStand(box.propData!.Num) + new Vector3(0, 0, 0.6f), 180f);
            Check("depot box " + box.propData!.Num, DeliveryJobPlaces.DepotStand(box.propData.Num), box.Transform.Position + PropModels.Bounds("Box").center, box);
            box.SceneObject.SetActive(false);
        }
        // Asserted after both loops, so the message covers shops and depot together.
        Assert.True(failures.Count == 0, string.Join("; ", failures));
    }
}
