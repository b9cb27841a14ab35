using System.Numerics;

namespace Roamtown.Content.Vehicles;

/// <summary>One door on one side: its z range in the car's frame (front edge = hinge).</summary>
public readonly record struct DoorSpan(float Side, float Rear, float Front, bool Driver)
{
    public float Length => Front - Rear;

    public float Middle => (Front + Rear) / 2f;
}

/// <summary>Where the parts of a model go, worked out once from its dimensions; shared by the meshes and the nodes.</summary>
public sealed class CarLayout
{
    public CarLayout(CarModel m)
    {
        Model = m;
        HalfWidth = m.Width / 2f;
        GlassHalfWidth = HalfWidth - 0.08f;
        GlassTop = m.RoofHeight - 0.06f;
        Windshield = m.ZAt(m.WindshieldAt);
        RearWindow = m.ZAt(m.RearWindowAt);
        RoofFront = Windshield - m.WindshieldRake;
        RoofRear = RearWindow + m.RearRake;
        FrontAxle = m.WheelBase / 2f;
        RearAxle = -m.WheelBase / 2f;
        ArchHalf = m.WheelRadius + 0.07f;
        ArchTop = 2f * m.WheelRadius + 0.05f;
        ArchDepth = m.TyreWidth + 0.08f;
        HoodTop = m.Bed ? m.BeltHeight - 0.05f : m.BeltHeight - 0.14f;

        float doorFront = Windshield - 0.05f;
        float rearLimit = RearAxle + ArchHalf + 0.02f;
        var doors = new List<DoorSpan>();
        if (m.Doors >= 4)
        {
            float front = Math.Min(0.95f, (doorFront - rearLimit) * 0.55f);
            float bPillar = doorFront - front;
            float rear = Math.Min(0.85f, bPillar - 0.04f - rearLimit);
            foreach (float side in new[] { -1f, 1f })
            {
                doors.Add(new DoorSpan(side, bPillar, doorFront, side < 0));
                doors.Add(new DoorSpan(side, bPillar - 0.04f - rear, bPillar - 0.04f, false));
            }
        }
        else
        {
            float front = Math.Min(1.2f, doorFront - Math.Max(rearLimit, RearWindow + 0.05f));
            foreach (float side in new[] { -1f, 1f }) doors.Add(new DoorSpan(side, doorFront - front, doorFront, side < 0));
        }
        Doors = doors;
        DoorsRear = doors.Min(d => d.Rear);
        DoorsFront = doorFront;
        DriverDoor = doors.First(d => d.Driver);

        DriverX = -m.Width * 0.2f;
        Eye = new Vector3(DriverX, MathF.Min(m.RoofHeight - 0.2f, m.BeltHeight + 0.25f), Windshield - 0.95f);
    }

    public CarModel Model { get; }

    public float HalfWidth { get; }

    /// <summary>The cabin narrows above the belt line.</summary>
    public float GlassHalfWidth { get; }

    public float GlassTop { get; }

    /// <summary>z of the windshield's and rear window's feet, and of the roof's ends.</summary>
    public float Windshield { get; }

    public float RearWindow { get; }

    public float RoofFront { get; }

    public float RoofRear { get; }

    public float FrontAxle { get; }

    public float RearAxle { get; }

    /// <summary>Half length, height and depth of the cut-outs round the wheels.</summary>
    public float ArchHalf { get; }

    public float ArchTop { get; }

    public float ArchDepth { get; }

    public float HoodTop { get; }

    public IReadOnlyList<DoorSpan> Doors { get; }

    public float DoorsRear { get; }

    public float DoorsFront { get; }

    public DoorSpan DriverDoor { get; }

    public float DriverX { get; }

    /// <summary>The driver's eyes.</summary>
    public Vector3 Eye { get; }

    /// <summary>Door hinge on the outer skin at the door's front edge.</summary>
    public Vector3 Hinge(DoorSpan d) => new(d.Side * (HalfWidth - 0.04f), Model.Clearance, d.Front);
}
