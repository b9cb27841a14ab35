using System.Globalization;
using System.Numerics;
using Roamtown.Perception;

namespace Roamtown.Bot;

/// <summary>Driving as a player drives: the pedals and steering keys, in a closed loop on what the driver's view shows.</summary>
public sealed partial class Skills
{
    /// <summary>Corners are taken at about this speed.</summary>
    public const float CornerKmh = 15f;

    /// <summary>Under this the car counts as standing.</summary>
    private const float StandingKmh = 1.5f;

    /// <summary>Gas held and standing for this long: the car is against something.</summary>
    private const double BumpSeconds = 2.0;

    /// <summary>How long the bot backs off after a bump.</summary>
    private const double ReverseSeconds = 1.6;

    /// <summary>The gap kept to a car or a person ahead, metres (from the eye, so about a car's length more).</summary>
    private const float KeepGap = 8f;

    /// <summary>A car ahead counts as in the way when its middle is this near the driving line.</summary>
    private const float InTheWay = 2.6f;

    private readonly Queue<(double T, Vector3 P)> _track = new();

    /// <summary>The car's speed in km/h as the driver feels it: how fast the view moves over the ground.</summary>
    public float SpeedKmh { get; private set; }

    /// <summary>Called every frame while driving: keeps the feel of the speed up to date.</summary>
    private void Sense()
    {
        double t = View.GameSeconds;
        var p = View.CameraPosition;
        _track.Enqueue((t, p));
        while (_track.Count > 2 && t - _track.Peek().T > 0.25) _track.Dequeue();
        var (t0, p0) = _track.Peek();
        SpeedKmh = t - t0 > 1e-3 ? Flat(p, p0) / (float)(t - t0) * 3.6f : 0f;
    }

    /// <summary>Plans a drive from where the car stands to the lane point nearest a target; fails when there is none.</summary>
    public IReadOnlyList<DriveWaypoint> PlanDrive(Vector3 to, string what, float? arriveHeadingDeg = null)
    {
        var route = DrivingRoute.Plan(View.Lanes, View.CameraPosition, View.CameraYaw, to, arriveHeadingDeg);
        if (route.Count == 0) Fail("no lane leads from " + Fmt(View.CameraPosition) + " (heading " + View.CameraYaw.ToString("0", CultureInfo.InvariantCulture) + ") to " + what);
        return route;
    }

    /// <summary>
    /// Drives the car over the waypoints with W/S/A/D and stops at the last one: keeps to each lane's limit, slows
    /// for corners, stays behind what is in the way ahead and, against something, backs off and goes again.
    /// </summary>
    /// <param name="stopWhen">Stops the drive early once it holds (a panel the drive was for has come up).</param>
    /// <param name="raceKmh">On a race course cleared of traffic: this pace on the straights instead of the limits.</param>
    public IEnumerable<bool> Drive(IReadOnlyList<DriveWaypoint> route, string what, double gameSeconds = 600, Func<bool>? stopWhen = null, float raceKmh = 0f)
    {
        if (route.Count < 2)
        {
            if (route.Count == 0) Fail("no drive planned to " + what);
            yield break;
        }
        _track.Clear();
        double until = View.GameSeconds + gameSeconds;
        int leg = 1;
        double standingSince = -1;
        int bumps = 0;
        double waitingSince = -1;
        float waitingAt = 0f;
        int givenRoom = 0;
        while (true)
        {
            if (View.Mode != PlayerMode.Driving)
            {
                Fail("no longer driving (" + View.Mode + ") on the way to " + what + " at " + Fmt(View.CameraPosition));
                yield break;
            }
            if (View.GameSeconds > until)
            {
                Fail("did not get to " + what + " within " + gameSeconds.ToString("0", CultureInfo.InvariantCulture) + " s; at " + Fmt(View.CameraPosition) + ", leg " + leg + " of " + (route.Count - 1));
                yield break;
            }
            Sense();
            if (stopWhen?.Invoke() == true) break;
            var p = View.CameraPosition;
            // Past the end of this leg (level with its end, or near it): on to the next.
            while (leg < route.Count)
            {
                var a = route[leg - 1].Position;
                var b = route[leg].Position;
                var ab = Xz(b) - Xz(a);
                bool passed = ab.LengthSquared() < 1e-4f || Vector2.Dot(Xz(p) - Xz(b), ab) > 0f || Flat(p, b) < (leg == route.Count - 1 ? 2.5f : 4f);
                if (!passed) break;
                leg++;
            }
            if (leg >= route.Count) break;
            var from = route[leg - 1].Position;
            var to = route[leg].Position;
            float left = Flat(p, to);
            var aim = Aim(route, leg, p, MathF.Max(7f, SpeedKmh / 3.6f * 0.9f));
            float angle = DeltaAngle(View.CameraYaw, YawTo(p, aim));

            float target = raceKmh > 0f ? raceKmh : route[leg].SpeedLimit * 3.6f * 0.9f;
            // Slow in time for the next turn, however many short legs lie before it, and for the end.
            float ahead = left;
            int k = leg;
            while (k < route.Count - 1 && Turn(route, k) <= 25f)
            {
                ahead += Flat(route[k].Position, route[k + 1].Position);
                k++;
            }
            target = MathF.Min(target, k < route.Count - 1 ? CornerKmh + ahead * 0.9f : ahead * 1.6f);
            // Something in the way ahead: keep the gap, stop behind it.
            if (Ahead(p) is { } d) target = MathF.Min(target, MathF.Max(0f, d - KeepGap) * 2.5f);
            // Steering at full lock slows down; a tight bend is taken slower.
            if (MathF.Abs(angle) > 35f) target = MathF.Min(target, CornerKmh);

            // Behind something that stands still: round it by the lane beside, if the road has one, else give up.
            // Something standing in the way (a person, a parked car, a bus at its stop) is waited for, then gone round or given room.
            if (SpeedKmh < StandingKmh && InTheWayAhead(p) is { } inTheWay && inTheWay.Along < KeepGap + 3f)
            {
                float blocked = inTheWay.Along;
                bool person = inTheWay.What.Kind == SeenKind.Person;
                if (waitingSince < 0 || MathF.Abs(blocked - waitingAt) > 0.5f)
                {
                    waitingSince = View.GameSeconds;
                    waitingAt = blocked;
                }
                else if (View.GameSeconds - waitingSince > (person ? PersonWaitSeconds : WaitSeconds))
                {
                    // Round it by the lane beside going the same way; on a narrow road back off and give it room
                    // (a bus turning, a walker who waits for the car), a few times over.
                    var legLane = DrivingRoute.LaneAt(View.Lanes, from, to - from);
                    var other = legLane < 0 ? null : DrivingRoute.Beside(View.Lanes, legLane, left: true, p);
                    if (other is not { } round)
                    {
                        if (++givenRoom > 4)
                        {
                            Input.ReleaseAll();
                            Fail("waited at " + Fmt(p) + " behind " + inTheWay.What.Name + " standing " + blocked.ToString("0.0", CultureInfo.InvariantCulture) + " m ahead, backed off " + (givenRoom - 1) + " times (" + TrafficList() + ") on the way to " + what);
                            yield break;
                        }
                        foreach (var f in BackOff(0f, straight: true)) yield return f;
                        waitingSince = -1;
                        continue;
                    }
                    foreach (var f in BackOff(0f, straight: true)) yield return f;
                    route = Overtake(route, leg, View.CameraPosition, round, to - from, blocked);
                    leg = 1;
                    waitingSince = -1;
                    continue;
                }
            }
            else waitingSince = -1;
            bool standing = SpeedKmh < StandingKmh;
            if (standing && target > 5f)
            {
                if (standingSince < 0) standingSince = View.GameSeconds;
                if (View.GameSeconds - standingSince > BumpSeconds)
                {
                    if (++bumps > 12)
                    {
                        Input.ReleaseAll();
                        Fail("the car is stuck at " + Fmt(p) + " on the way to " + what + " after " + (bumps - 1) + " tries to back off");
                        yield break;
                    }
                    foreach (var f in BackOff(angle)) yield return f;
                    standingSince = -1;
                    continue;
                }
            }
            else standingSince = -1;

            Input.Hold(PlayerKey.Right, angle > 3f);
            Input.Hold(PlayerKey.Left, angle < -3f);
            bool hold = target < 0.5f && SpeedKmh < 4f;
            Input.Hold(PlayerKey.Forward, !hold && SpeedKmh < target - 1.5f);
            // The brake reverses a car that has stopped: a standing car is held with the handbrake instead.
            Input.Hold(PlayerKey.Back, !hold && SpeedKmh > target + 4f && SpeedKmh > 4f);
            Input.Hold(PlayerKey.Jump, hold);
            yield return false;
        }
        foreach (var f in Stop()) yield return f;
    }

    /// <summary>Brakes to a stand and holds the handbrake.</summary>
    public IEnumerable<bool> Stop()
    {
        Input.Hold(PlayerKey.Forward, false);
        Input.Hold(PlayerKey.Left, false);
        Input.Hold(PlayerKey.Right, false);
        double until = View.GameSeconds + 8;
        do
        {
            Sense();
            Input.Hold(PlayerKey.Back, SpeedKmh > 4f);
            Input.Hold(PlayerKey.Jump, SpeedKmh <= 4f);
            yield return false;
        }
        while (SpeedKmh > 0.3f && View.GameSeconds < until);
        Input.Hold(PlayerKey.Back, false);
    }

    /// <summary>The car's HUD button for getting out: shown only while there is room beside the driver's door.</summary>
    public const string GetOutButton = "getOutCarBtn";

    /// <summary>
    /// Out of the standing car with F: walking again beside it. With no room at the door (a post, a wall), the car
    /// rolls on a few metres and the bot tries again, as a driver does.
    /// </summary>
    public IEnumerable<bool> GetOut()
    {
        for (int tries = 0; ; tries++)
        {
            foreach (var f in Stop()) yield return f;
            Input.ReleaseAll();
            double until = View.GameSeconds + 1.5;
            while (Button(GetOutButton) is null && View.GameSeconds < until) yield return false;
            if (Button(GetOutButton) is not null) break;
            if (tries == 3)
            {
                Fail("no room to get out at " + Fmt(View.CameraPosition) + " after rolling on " + tries + " times (on screen: " + string.Join(", ", View.Buttons.Where(b => b.Interactable).Select(b => b.Name)) + ")");
                yield break;
            }
            var at = View.CameraPosition;
            double rollUntil = View.GameSeconds + 4;
            while (Flat(View.CameraPosition, at) < 6f && View.GameSeconds < rollUntil)
            {
                Sense();
                Input.Hold(PlayerKey.Forward, SpeedKmh < 8f);
                yield return false;
            }
            Input.Hold(PlayerKey.Forward, false);
        }
        Input.Tap(PlayerKey.Car);
        foreach (var f in WaitFor(() => View.Mode == PlayerMode.Walking, 6, "still in the car after F at " + Fmt(View.CameraPosition))) yield return f;
        // Out beside it: where the car was left, for the next time it is wanted.
        ParkedAt = View.CameraPosition;
    }

    /// <summary>Against something: back off steering the other way, so the nose swings towards the way on, then stop.</summary>
    private IEnumerable<bool> BackOff(float angle, bool straight = false)
    {
        Input.Hold(PlayerKey.Forward, false);
        Input.Hold(PlayerKey.Jump, false);
        Input.Hold(PlayerKey.Left, !straight && angle > 0f);
        Input.Hold(PlayerKey.Right, !straight && angle <= 0f);
        Input.Hold(PlayerKey.Back, true);
        double until = View.GameSeconds + ReverseSeconds;
        while (View.GameSeconds < until)
        {
            Sense();
            yield return false;
        }
        Input.Hold(PlayerKey.Back, false);
        Input.Hold(PlayerKey.Left, false);
        Input.Hold(PlayerKey.Right, false);
        foreach (var f in Stop()) yield return f;
        Input.Hold(PlayerKey.Jump, false);
    }

    /// <summary>How long the bot waits behind something standing before it goes round.</summary>
    private const double WaitSeconds = 20;

    /// <summary>How long the bot waits for a person standing in the road (who may be waiting for the car) before it goes round.</summary>
    private const double PersonWaitSeconds = 10;

    private string TrafficList() => View.Traffic.Count == 0 ? "nothing seen" : string.Join(", ", View.Traffic.Take(4).Select(o => o.Name + " " + o.Distance.ToString("0.0", CultureInfo.InvariantCulture) + " m"));

    /// <summary>The route with a detour over the lane beside: past what stands ahead, then back to the way on.</summary>
    private static List<DriveWaypoint> Overtake(IReadOnlyList<DriveWaypoint> route, int leg, Vector3 p, LaneView other, Vector3 way, float ahead)
    {
        var dir = Vector3.Normalize(way with { Y = 0f });
        // The other lane's line, driven our way (an oncoming lane is only borrowed).
        var rel = (p - other.Start) with { Y = 0f };
        var onLine = other.Start + Vector3.Dot(rel, other.Direction) * other.Direction;
        float slow = CornerKmh / 3.6f;
        // From where the car stands, through the detour, on to the rest of the way.
        var list = new List<DriveWaypoint>
        {
            new(p, slow, other.Name),
            new(onLine + dir * 10f, slow, other.Name),
            new(onLine + dir * (ahead + 14f), slow, other.Name),
        };
        // Waypoints the detour has already passed (a corner just beyond what stood there) are left out.
        var end = list[^1].Position;
        int next = leg;
        while (next < route.Count - 1 && Vector3.Dot((route[next].Position - end) with { Y = 0f }, dir) < 0f) next++;
        list.AddRange(route.Skip(next));
        return list;
    }

    private float? Ahead(Vector3 p) => InTheWayAhead(p)?.Along;

    /// <summary>The nearest car or person in the way ahead and how far ahead it is, or null.</summary>
    private (float Along, SeenObject What)? InTheWayAhead(Vector3 p)
    {
        float yaw = View.CameraYaw * MathF.PI / 180f;
        var fwd = new Vector2(MathF.Sin(yaw), MathF.Cos(yaw));
        foreach (var o in View.Traffic)
        {
            var rel = Xz(o.Position) - Xz(p);
            float along = Vector2.Dot(rel, fwd);
            if (along < 1f) continue;
            float side = MathF.Abs(rel.X * fwd.Y - rel.Y * fwd.X);
            if (side < InTheWay) return (along, o);
        }
        return null;
    }

    /// <summary>A point a look-ahead further along the route than the car is, for pure pursuit.</summary>
    private static Vector3 Aim(IReadOnlyList<DriveWaypoint> route, int leg, Vector3 p, float lookAhead)
    {
        var a = route[leg - 1].Position;
        var b = route[leg].Position;
        var ab = Xz(b) - Xz(a);
        float len = ab.Length();
        var dir = len > 1e-3f ? ab / len : Vector2.UnitY;
        float along = Math.Clamp(Vector2.Dot(Xz(p) - Xz(a), dir), 0f, len);
        float rest = along + lookAhead - len;
        if (rest <= 0f) return To3(Xz(a) + dir * (along + lookAhead), a.Y);
        if (leg + 1 >= route.Count) return b;
        var c = route[leg + 1].Position;
        var bc = Xz(c) - Xz(b);
        float lbc = bc.Length();
        return lbc < 1e-3f ? b : To3(Xz(b) + bc / lbc * MathF.Min(rest, lbc), b.Y);
    }

    /// <summary>Degrees the way turns at the end of a leg.</summary>
    private static float Turn(IReadOnlyList<DriveWaypoint> route, int leg)
    {
        if (leg + 1 >= route.Count) return 0f;
        var a = route[leg - 1].Position;
        var b = route[leg].Position;
        var c = route[leg + 1].Position;
        return MathF.Abs(DeltaAngle(YawTo(a, b), YawTo(b, c)));
    }

    private static Vector2 Xz(Vector3 v) => new(v.X, v.Z);

    private static Vector3 To3(Vector2 v, float y) => new(v.X, y, v.Y);
}
