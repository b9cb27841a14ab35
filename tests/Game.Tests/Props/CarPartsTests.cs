/*
 * Checks the hunt for car parts, from hidden, through found, to installed, along with the scanner,
 * radar and parts table that support it. The nested Parts class builds the scene and a list that
 * loads its states from the stored string under Key; a state is -1 while hidden, 0 when waiting at
 * the workshop and 1 when installed. Tests choose a start through Stored, act through the
 * fixture's Take and Put, and read states, visible objects and messages. Finder adds a scanner and
 * radar on top of the same list.
 */
using System.Globalization;
using System.Numerics;
using Roamtown.Content.Props;
using Roamtown.Game.Core;
using Roamtown.Game.Props;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.Audio;
using Roamtown.Platform.UI;

namespace Roamtown.Game.Tests.Props;

public class CarPartsTests
{
    /// <summary>
    /// Used both for the stored string and as the list's own key; the two must match or the list
    /// would not load the prepared states.
    /// </summary>
    private const string Key = "carParts";

    /// <summary>
    /// A new object on each call: a part's hidden, waiting and place objects share its number and
    /// values, not an instance.
    /// </summary>
    private static PropData Part(int num) => new("Part" + num, PropPlace.Hands, PropType.CarPartMech, num, "", 0);

    /// <summary>Ten parts; 0 and 1 start at the workshop (no hidden object); <paramref name="depends"/> maps part → part.</summary>
    private sealed class Parts
    {
        public readonly CarPartsMechList List;
        public readonly PropUnitTake?[] Hidden = new PropUnitTake?[10];
        public readonly PropUnitTake[] Waiting = new PropUnitTake[10];
        public readonly PropUnitPut[] Places = new PropUnitPut[10];

        public Parts(PropsFixture f, Dictionary<int, int>? depends = null)
        {
            for (int i = 0; i < 10; i++)
            {
                // Parts 0 and 1 keep a null hidden entry, in step with overrideStateNums below,
                // which starts them as already found.
                if (i >= 2)
                {
                    var h = new SceneObject("hidden " + i) { Tag = GameTags.Interactive };
                    Hidden[i] = h.AddComponent<PropUnitTake>(t =>
                    {
                        t.propData = Part(i);
                        t.canReturn = false;
                    });
                }
                int n = i;
                Waiting[i] = f.Shelf(Part(i));
                if (depends is not null && depends.TryGetValue(i, out int d)) Waiting[i].depends = Part(d);
                Places[i] = PropsFixture.Point("place " + i, Part(i), usable: false, destroyCollider: true).GetComponent<PropUnitPut>()!;
            }
            // Built after the loop because its setup needs the three filled arrays.
            List = new SceneObject("car parts").AddComponent<CarPartsMechList>(l =>
            {
                l.propUnitStr = Key;
                l.arrayLength = 10;
                l.overrideStateNums = [0, 1];
                l.propUnitPut = Places;
                l.propUnitHide = Hidden;
                l.propUnitTake = Waiting;
                // A fixed seed makes the random choice of radar target the same on each run.
                l.random = new Random(7);
            });
            f.Registry.carPartsMechList = List;
            // Gives the list frames in which to load its states and show or hide the objects
            // before a test looks at them.
            f.Host.Step(3);
        }
    }

    /// <summary>
    /// Written with the game's own encoder, one state per part in order of number: Stored(0, 1,
    /// ...) means part 0 waits and part 1 is installed.
    /// </summary>
    private static Dictionary<string, string> Stored(params int[] states) => new() { [Key] = PrefsArrays.EncodeIntArray(states) };

    [Fact]
    public void A_fresh_save_has_two_parts_at_the_workshop_and_finding_one_counts_only_the_searched_parts()
    {
        using var f = new PropsFixture();
        var p = new Parts(f);
        Assert.Equal([0, 0, -1, -1, -1, -1, -1, -1, -1, -1], PrefsArrays.GetIntArray(Key, 9, 10));
        Assert.True(p.Waiting[0].SceneObject.ActiveSelf && p.Waiting[1].SceneObject.ActiveSelf);
        Assert.All(Enumerable.Range(2, 8), i => Assert.True(p.Hidden[i]!.SceneObject.ActiveSelf && !p.Waiting[i].SceneObject.ActiveSelf));
        Assert.All(p.Places, place => Assert.False(place.SceneObject.ActiveSelf));

        Assert.True(f.Take(p.Hidden[5]!), "finding reports success");
        Assert.True(f.Hands.IsEmpty, "a found part is not carried");
        Assert.Equal("FOUND_CAR_PART", f.Shown);
        // The total is 8 and not 10, because the two parts that start at the workshop never had to
        // be searched for.
        Assert.Equal("1 / 8", f.SecondLine);
        Assert.False(p.Hidden[5]!.SceneObject.ActiveSelf);
        Assert.True(p.Waiting[5].SceneObject.ActiveSelf);
        // Read from storage and not from the list, so finding a part must save at once.
        Assert.Equal(0, PrefsArrays.GetIntArray(Key, 9, 10)[5]);
        Assert.False(p.List.IsAllItemsFinded);
    }

    [Theory]
    [InlineData(-1, false)]  // the part it needs is still hidden
    [InlineData(0, false)]   // found but not installed
    [InlineData(1, true)]
    public void A_workshop_part_is_taken_only_once_the_part_it_depends_on_is_installed(int dependencyState, bool taken)
    {
        using var f = new PropsFixture();
        var p = new Parts(f, new() { [9] = 8 });
        f.Dialogs.textDialogIco = new SceneObject("icon text", f.Dialogs.background!.Transform).AddComponent<UiText>();
        // States are written straight into the live array, skipping the find and install steps, so
        // the cases differ in the state of part 8 alone.
        p.List.curPropUnitArray[8] = dependencyState;
        p.List.curPropUnitArray[9] = 0;
        Assert.Equal(taken, p.List.TryToGetCarPartMech(p.Waiting[9]));
        // Part 9 was loaded as hidden, so its workshop object is off; it is switched on to let the
        // full take start from a visible part.
        p.Waiting[9].SceneObject.SetActive(true);
        Assert.Equal(taken, f.Take(p.Waiting[9]));
        Assert.Equal(taken, ReferenceEquals(f.Hands.PropInHands, p.Waiting[9]));
        if (taken)
        {
            Assert.True(p.Places[9].SceneObject.ActiveSelf && p.Places[9].IsHighlighted, "its place on the car glows");
            return;
        }
        Assert.True(f.Dialogs.IsShown);
        Assert.Equal("MUST_INSTALL_BEFORE", f.Dialogs.textDialogIco.Text);
        // A refused part stays where it was.
        Assert.True(p.Waiting[9].SceneObject.ActiveSelf);
    }

    [Fact]
    public void Installing_counts_up_and_the_last_part_says_the_car_is_assembled_and_lets_it_be_entered()
    {
        // Parts 0 and 9 wait and the other eight are installed, so the two installations below
        // give 9 and then 10 of 10.
        using var f = new PropsFixture(stored: Stored(0, 1, 1, 1, 1, 1, 1, 1, 1, 0));
        var p = new Parts(f, new() { [1] = 0 });
        var car = new SceneObject("car").AddComponent<CheckAssembly>();
        Assert.True(p.Places[2].SceneObject.ActiveSelf, "an installed part shows on the car at load");
        Assert.False(car.IsCarAssembled);

        Assert.True(f.Take(p.Waiting[9]));
        f.Put(p.Places[9]);
        Assert.Equal("INSTALLED_CAR_PART", f.Shown);
        Assert.Equal("9 / 10", f.SecondLine);
        Assert.False(car.IsCarAssembled);
        f.CloseDialog();

        Assert.True(f.Take(p.Waiting[0]));
        f.Put(p.Places[0]);
        Assert.Equal("FULL_ASSEMBLED_CAR", f.Shown);
        Assert.True(p.List.IsCarAssembled && car.IsCarAssembled);
        // Checks the stored states, so the finished car survives a reload.
        Assert.All(PrefsArrays.GetIntArray(Key, 9, 10), s => Assert.Equal(1, s));
        Assert.False(p.Places[0].IsHighlighted);
    }

    [Theory]
    [InlineData("not base64 at all")]
    [InlineData("AQEAAAACAAAA")] // a valid array of two elements
    public void A_stored_list_that_does_not_parse_or_has_the_wrong_length_starts_from_a_fresh_save(string stored)
    {
        // Capture starts before the list is built, since the warning is logged while it loads.
        using var log = Log.Capture();
        using var f = new PropsFixture(stored: new Dictionary<string, string> { [Key] = stored });
        var p = new Parts(f);
        Assert.Equal([0, 0, -1, -1, -1, -1, -1, -1, -1, -1], p.List.curPropUnitArray);
        Assert.Equal(1, log.Count(LogLevel.Warning, "\"" + Key + "\""));
    }

    private static FindObjectController Finder(Parts p, out SceneObject activator, out SceneObject radar)
    {
        activator = new SceneObject("scanner") { Tag = GameTags.Interactive };
        radar = new SceneObject("radar");
        // A lambda cannot capture out parameters, so the setup callback uses these local copies.
        var a = activator;
        var r = radar;
        return new SceneObject("finder").AddComponent<FindObjectController>(c =>
        {
            c.list = p.List;
            c.activator = a;
            c.radar = r;
            c.distText = new SceneObject("distance").AddComponent<UiText>();
            c.beaconClip = ClipSynth.Beep();
        });
    }

    [Fact]
    public void A_part_in_a_closed_space_is_searched_through_its_proxy_and_none_left_ends_the_search()
    {
        using var log = Log.Capture();
        // Part 5 alone is still hidden, which leaves the search a single possible target.
        using var f = new PropsFixture(stored: Stored(0, 0, 1, 1, 1, -1, 1, 1, 1, 1));
        var p = new Parts(f);
        var marker = new SceneObject("marker outside");
        // The link is made in both directions: the marker knows its item and the item knows its
        // marker. The finder can then point to the marker first and switch between the two.
        marker.AddComponent<HiddenProxy>(h => h.item = p.Hidden[5]!.Transform);
        p.Hidden[5]!.SceneObject.AddComponent<HiddenItem>(h => h.proxy = marker.Transform);
        var finder = Finder(p, out var activator, out var radar);
        f.Host.Step(2);
        Assert.False(radar.ActiveSelf);

        finder.FindTarget();
        Assert.Same(marker, finder.Target);
        Assert.True(radar.ActiveSelf);
        // The scanner loses its interactive tag while a search is running.
        Assert.Equal(Tags.Untagged, activator.Tag);
        // The beacon's sound source sits on the target itself, so the sound comes from the place
        // being searched for.
        var beacon = marker.GetComponent<AudioSource>()!;
        Assert.True(beacon.loop && beacon.spatialBlend == 1f && beacon.maxDistance == 100f && beacon.IsPlaying);
        finder.ChangeProxyToItem(true);
        Assert.Same(p.Hidden[5]!.SceneObject, finder.Target);
        finder.ChangeProxyToItem(false);
        Assert.Same(marker, finder.Target);

        // The marker gone (its closed space not in the city): nothing can be searched for.
        marker.SetActive(false);
        f.Host.Step(2);
        Assert.Null(finder.Target);
        Assert.False(radar.ActiveSelf);
        // Part 5 is still hidden but cannot be reached, so the scanner stays closed. In the next
        // test another part is left to search for, and there the tag comes back.
        Assert.Equal(Tags.Untagged, activator.Tag);
        Assert.True(log.Count(LogLevel.Info, "visible items finded") >= 1);
        finder.FindTarget();
        Assert.Equal("NO_CAR_PARTS_TO_SEARCH", f.Shown);
        Assert.True(log.Count(LogLevel.Info, "no objects there") >= 1);
    }

    [Fact]
    public void The_radar_target_is_any_hidden_part_left_and_finding_it_clears_the_radar_and_reopens_the_scanner()
    {
        using var f = new PropsFixture(stored: Stored(0, 0, 1, 1, -1, 1, -1, 1, 1, 1));
        var p = new Parts(f);
        var finder = Finder(p, out var activator, out var radar);
        f.Host.Step(2);
        // Forty draws from two candidates make it practically certain that both turn up, and
        // comparing sets also rules out a part that was already found.
        var seen = Enumerable.Range(0, 40).Select(_ => p.List.RadarTarget).ToHashSet();
        Assert.Equal(new HashSet<SceneObject?> { p.Hidden[4]!.SceneObject, p.Hidden[6]!.SceneObject }, seen);

        finder.FindTarget();
        var target = finder.Target!;
        // Takes one of the two hidden parts. The other remains, which is why the scanner opens
        // again below.
        Assert.True(f.Take(target.GetComponent<PropUnitTake>()!));
        f.Host.Step(2);
        Assert.Null(finder.Target);
        Assert.False(radar.ActiveSelf);
        Assert.Equal(GameTags.Interactive, activator.Tag);
    }

    [Fact]
    public void The_distance_reads_two_decimals_in_the_devices_number_format_then_two_spaces_and_M()
    {
        // The culture is ambient state, so it is put back in the finally block; otherwise later
        // code could go on formatting with a decimal comma.
        var was = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            // The float nearest 12.345 lies slightly above it, so two decimals give 12.35.
            Assert.Equal("12.35  M", FindObjectController.DistanceText(12.345f));
            CultureInfo.CurrentCulture = new CultureInfo("ru-RU");
            Assert.Equal("12,35  M", FindObjectController.DistanceText(12.345f));
        }
        finally
        {
            CultureInfo.CurrentCulture = was;
        }
    }

    /// <summary>
    /// The bearing is the angle from straight ahead (+z) towards the right (+x): (5, -5) is behind
    /// to the right, 135°, and (3, 4) gives atan2(3, 4), about 36.87°.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(10f, 0f, 90f)]     // to the right
    [InlineData(-10f, 0f, -90f)]
    [InlineData(5f, -5f, 135f)]
    [InlineData(3f, 4f, 36.87f)]
    public void The_needle_turns_by_the_flattened_bearing_positive_to_the_right(float x, float z, float bearing)
    {
        using var f = new PropsFixture();
        var pivot = new SceneObject("pivot").Transform;
        pivot.Position = new Vector3(0, 1.6f, 0);
        // Looking down at the ground does not change where the target lies on the horizon.
        pivot.Rotation = Quat.Euler(30f, 0f, 0f);
        f.Gc.fpsCamPivot = pivot;
        var target = new SceneObject("target").Transform;
        // The height of 7 against the pivot's 1.6 must not affect the bearing; x and z alone
        // count.
        target.Position = new Vector3(x, 7f, z);
        var needle = new SceneObject("needle");
        needle.AddComponent<UiRect>();
        var image = new SceneObject("image", needle.Transform).AddComponent<UiImage>();
        var pointer = new SceneObject("pointer").AddComponent<RadarPointer>(r =>
        {
            r.sweep = needle.GetComponent<UiRect>();
            r.sweepImage = image;
        });
        pointer.Target = target;
        f.Host.Step(2);
        // A bearing to the right becomes a negative turn about z, which is clockwise on the
        // screen.
        var expected = Quat.Euler(0f, 0f, -bearing);
        // Compares rotations by the angle between them, because the same rotation can read as -90°
        // or 270° in Euler angles.
        Assert.True(Quat.Angle(expected, needle.Transform.LocalRotation) < 0.05f, $"needle at {needle.Transform.LocalEulerAngles}");
        Assert.True(image.SceneObject.ActiveSelf);

        f.Gc.gameState = GameState.Examination;
        f.Host.Step(2);
        Assert.False(image.SceneObject.ActiveSelf, "no reference to measure from: the needle hides");
    }

    [Fact]
    public void The_sweep_turns_clockwise_at_its_rpm_on_unscaled_time()
    {
        using var f = new PropsFixture();
        var sweep = new SceneObject("sweep");
        var rect = sweep.AddComponent<UiRect>();
        new SceneObject("spinner").AddComponent<RadarSpinner>(s => s.sweep = rect);
        // Stops scaled time, so a sweep that relied on it would not move. The scale is global, so
        // the finally block resets it even when stepping throws.
        Time.TimeScale = 0f;
        try
        {
            f.Host.StepSeconds(0.5);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
        // 20 turns a minute: 120° a second, clockwise (negative about z).
        Assert.True(Quat.Angle(Quat.Euler(0, 0, -60f), sweep.Transform.LocalRotation) < 1.5f, $"sweep at {sweep.Transform.LocalEulerAngles}");
    }

    [Theory]
    [InlineData("good", null)]
    [InlineData("empty", "lists no parts")]
    [InlineData("renumbered", "row 3 has num 7")]
    [InlineData("self dependency", "depends on 4")]
    [InlineData("unknown dependency", "depends on 12")]
    [InlineData("nowhere", "hidden nowhere")]
    public void A_car_part_table_is_used_only_when_it_is_a_consistent_set_of_parts(string which, string? problem)
    {
        using var host = new EngineTestHost();
        // Copies the built-in rows field by field, so that the edits below do not change the
        // shared table for other tests.
        var rows = CarPartTable.BuiltIn.Select(r => new CarPartRow { num = r.num, itemId = r.itemId, depends = r.depends, hiddenZone = r.hiddenZone, hiddenSpot = r.hiddenSpot, hasProxy = r.hasProxy }).ToList();
        switch (which)
        {
            case "empty": rows.Clear(); break;
            // A row's num has to equal its index, so row 3 carrying 7 is reported.
            case "renumbered": rows[3].num = 7; break;
            case "self dependency": rows[4].depends = 4; break;
            case "unknown dependency": rows[6].depends = 12; break;
            case "nowhere": rows[5].hiddenSpot = ""; break;
        }
        // Returns null for a usable table, otherwise a text naming the problem, of which the cases
        // check a fragment.
        var found = CarPartTable.Problem(rows, PropCatalog.Current);
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
