using System.Diagnostics;
using System.Numerics;
using Roamtown.Content.Vehicles;
using Roamtown.Game.Core;
using Roamtown.Game.Player;
using Roamtown.Game.Vehicles;
using Roamtown.Platform;
using Roamtown.Platform.UI;

namespace Roamtown.Desktop;

/// <summary>Command-line helpers for screenshots and benchmarks: a start pose, a seat in a car, an automatic walk, frame timings.</summary>
public sealed class Tooling(CommandLine cl)
{
    private bool _posed;
    private bool _seated;
    private int _used;
    private float? _walkingSince;
    private readonly List<double> _frameMs = new();
    private readonly List<int> _drawCalls = new();
    private readonly List<double> _submitMs = new();
    private readonly List<long> _allocBytes = new();
    private int _rebuilds;
    private long _frameStart;
    private long _allocStart;
    private int _firstPlayable = -1;
    private double? _firstPlayableSeconds;
    private int _gen1AtPlayable, _gen2AtPlayable;
    private bool _loadingSeen;
    private bool _loadingDrawn;
    private bool _playSeen;

    /// <summary>True from the end of the first frame in which the player could walk or drive.</summary>
    public bool Playing => _playSeen;

    /// <summary>Playing, and the city has faded in: what a screenshot of the game should show.</summary>
    public bool CityInView => _playSeen && (_cityInView = _cityInView || !Covered());

    // The loading panel, then the fade-in canvas (up until its fade ends), lie over the city.
    private static bool Covered() =>
        SceneObject.FindObjectOfType<LoadingPanel>() is not null
        || SceneObject.FindObjectsOfType<FaderBase>().Exists(f => f.process || f is ScreenFaderExt);

    private bool _cityInView;

    /// <summary>A screen fade (not the loading fade-in) is under way and has gone at least this fraction of its way.</summary>
    public static bool FadeAt(float fraction) =>
        SceneObject.FindObjectsOfType<ScreenFader>().Exists(f => f.process && f.t >= fraction);

    /// <summary>With --autodrive: drives the seated car.</summary>
    public Autodrive? Autodrive { get; init; }

    /// <summary>With --race: drives into the race spot (and its race).</summary>
    public RaceTooling? Race { get; init; }

    /// <summary>Stands the player at the requested pose as soon as walking has started.</summary>
    public void AfterFrame()
    {
        Autodrive?.AfterFrame();
        Race?.AfterFrame();
        LaunchTimes();
        Language();
        Pose();
        CarryOnce();
        OpenMenu();
        ClickOnce();
        Seat();
        UseOnce();
        OpenOnce();
    }

    private bool _opened;
    private bool _carried;

    /// <summary>Sets the balance and puts the requested props in the player's hands (or bag) once walking starts.</summary>
    private void CarryOnce()
    {
        if (_carried || (cl.Money is null && cl.Carry is null)) return;
        var gc = GameController.Instance.OrNull();
        if (gc?.GameState != GameState.Fps) return;
        _carried = true;
        if (cl.Money is { } money) Roamtown.Game.Needs.MoneyService.Set(money);
        foreach (var id in cl.Carry ?? [])
        {
            var take = SceneObject.FindObjectsOfType<Roamtown.Game.Props.PropUnitTake>().Find(t => t.propData?.ItemId == id && (t.propData.IsBag || t.OwnPut is null));
            if (take is null)
            {
                Log.Warn("[Tooling] --carry: no take point of \"" + id + "\" in the scene");
                continue;
            }
            if (take.propData!.Place == Roamtown.Game.Props.PropPlace.FoodBag && gc.foodBag.Alive())
            {
                // As the bag's free-food rule does: into the bag, off the shelf, its home place shown.
                gc.foodBag.foodInBag.Add(take);
                take.SceneObject.SetActive(false);
                gc.propsController.OrNull()?.ShowPropPut(take, true);
            }
            else if (take.propData.IsBag) take.Take();
            else gc.hands.OrNull()?.GetInHands(take);
        }
    }

    /// <summary>Opens the requested screen a second after walking started.</summary>
    private void OpenOnce()
    {
        if (_opened || cl.Open is null || _walkingSince is not { } since && !StartWalkingClock()) return;
        if (Time.UnscaledTime - _walkingSince!.Value < 1f) return;
        switch (cl.Open)
        {
            case "achievements":
                Roamtown.Game.Achievements.AchievementsManager.ShowUI();
                break;
            case "money":
                Roamtown.Game.Ads.MoneyScreen.Instance.OrNull()?.Open();
                break;
            case "search":
                SceneObject.FindObjectOfType<Roamtown.Game.Props.FindObjectController>().OrNull()?.FindTarget();
                break;
            case "rewarded":
                var ads = Roamtown.Game.Ads.AdsManager.Instance.OrNull();
                // Asked again until the stack has one loaded.
                if (ads is null || !ads.HasAdsReward()) return;
                ads.ShowAdsReward(() => Roamtown.Game.Needs.MoneyService.Add(300));
                break;
        }
        _opened = true;
    }

    private bool StartWalkingClock()
    {
        var gc = GameController.Instance.OrNull();
        if (gc is null || gc.GameState != GameState.Fps) return false;
        _walkingSince = Time.UnscaledTime;
        return false;
    }

    /// <summary>
    /// Logs, from the process start, when the first drawn frame showed the loading screen and when play began: a
    /// frame is drawn with what was active when it began, so both are logged after the frame ends.
    /// </summary>
    private void LaunchTimes()
    {
        if (_playSeen) return;
        if (_loadingDrawn && !_loadingSeen)
        {
            _loadingSeen = true;
            Log.Info("[Game] loading screen after " + SinceLaunchMs() + " ms");
        }
        if (GameController.Instance.OrNull()?.GameState is GameState.Fps)
        {
            _playSeen = true;
            Log.Info("[Game] playing after " + SinceLaunchMs() + " ms");
        }
    }

    private static long SinceLaunchMs() => (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Presses use (as the hand button does) once at each requested time after walking started.</summary>
    private void UseOnce()
    {
        if (cl.UseAfter is not { } times || _used >= times.Length) return;
        var gc = GameController.Instance.OrNull();
        if (gc is null) return;
        if (_walkingSince is null)
        {
            if (gc.GameState == GameState.Fps) _walkingSince = Time.UnscaledTime;
            return;
        }
        if (Time.UnscaledTime - _walkingSince.Value < times[_used]) return;
        _used++;
        gc.UseInteractiveObject();
    }

    private bool _menuOpened;

    private void Language()
    {
        if (cl.Lang is null) return;
        var want = cl.Lang == "ru" ? LanguageSetting.Russian : LanguageSetting.English;
        if (Platform.Language.Setting != want) Platform.Language.Setting = want;
    }

    private bool _clicked;
    private float? _clickFrom;

    private void ClickOnce()
    {
        if (_clicked || cl.Click is not { } click) return;
        if (_clickFrom is null)
        {
            if (GameController.Instance.OrNull() is { GameState: GameState.Fps }) _clickFrom = Time.UnscaledTime;
            return;
        }
        if (Time.UnscaledTime - _clickFrom.Value < click.After) return;
        var button = SceneObject.FindObjectsOfType<UiButton>().FirstOrDefault(b => b.Name == click.Name && b.IsInteractableInHierarchy);
        if (button is null) return;
        _clicked = true;
        Log.Info("[Game] tooling clicks \"" + click.Name + "\"");
        button.Press();
    }

    private void OpenMenu()
    {
        if (_menuOpened || cl.Menu is null) return;
        if (GameController.Instance.OrNull() is not { GameState: GameState.Fps }) return;
        var menu = SceneObject.FindObjectOfType<PauseMenu>();
        if (menu is null) return;
        _menuOpened = true;
        menu.Pause();
        if (cl.Menu is "settings" or "controls") menu.OpenSettings();
        if (cl.Menu == "controls") menu.OpenControls();
    }

    private void Pose()
    {
        if (_posed || cl.At is not { } at) return;
        var gc = GameController.Instance.OrNull();
        if (gc is null || gc.GameState != GameState.Fps || !gc.PlayerFps.Alive()) return;
        var pose = new Vector3(at[0], at[1], at[2]);
        gc.PlayerFps.Transform.Position = pose;
        // Put down in a zone that is still streaming in: held there until its ground exists.
        if (Roamtown.Game.World.ZoneStreamManager.Instance is { } streamer && streamer.ZoneAt(pose) is { Length: > 0 } zone && !streamer.IsLoaded(zone)) return;
        _posed = true;
        // A jump is no walk through a door: houses look again at where the player now stands.
        Roamtown.Game.World.HouseInteriorExteriorController.ReconcileAll();
        var look = gc.PlayerFps.GetComponent<FpsLook>();
        if (look is null) return;
        look.HardResetWithYaw(at[3]);
        if (at.Length > 4) look.pitch = look.pitchTarget = at[4];
    }

    /// <summary>Sits the player in the requested car once walking has started and the car's zone is loaded.</summary>
    private void Seat()
    {
        if (_seated || cl.Drive is not { } id) return;
        _seated = SeatIn(id, cl.DriveView, movePlayer: cl.At is null);
    }

    /// <summary>
    /// Seats the walking player in car <paramref name="id"/> as getting in would; false while that cannot be done
    /// yet (not walking, no such car, or its zone not streamed in: then he is held over it if he may be moved).
    /// </summary>
    public static bool SeatIn(int id, int view, bool movePlayer)
    {
        var gc = GameController.Instance.OrNull();
        if (gc is null || gc.GameState != GameState.Fps) return false;
        var car = DrivableCar.Find(id);
        if (car is null) return false;
        // Not while the zone hold still has the car: its release would give the car back its parked (kinematic)
        // state after the tooling had let it go.
        if (car.GetComponentInParent<Roamtown.Game.World.ZoneKinematicHold>(includeInactive: true) is { IsHolding: true })
        {
            // A car parked in a zone away from the player: he is held over it until that zone has streamed in.
            if (movePlayer && gc.PlayerFps.Alive()) gc.PlayerFps.Transform.Position = car.Transform.Position + new Vector3(0f, 2.5f, 0f);
            return false;
        }
        // What getting in does for a seated player: controller and physics on, input on, engine running.
        car.Enabled = true;
        if (car.Rigidbody is { } rb) rb.IsKinematic = false;
        car.CanControl = true;
        car.StartEngine();
        var inOut = car.GetComponentInChildren<InOutCar>(includeInactive: true);
        if (inOut.Alive()) inOut.isInCar = true;
        gc.CarController = car;
        gc.ChangeState(GameState.Car);
        // As after a real getting in: the doors shut (their closing shows the leave-car button again).
        if (inOut.Alive())
        {
            inOut.carDoors.OrNull()?.CloseDoors();
            inOut.UpdateExitButton();
        }
        if (gc.carCamera.Alive()) gc.carCamera.CameraMode = view;
        return true;
    }

    /// <summary>True in the frame (after <see cref="BeginFrame"/>) that is the first to draw the loading screen.</summary>
    public bool LoadingFirstDrawn { get; private set; }

    public void BeginFrame()
    {
        FrameProfile.Enabled = cl.FrameTimes is not null;
        _frameStart = Stopwatch.GetTimestamp();
        // Scenes activate at the end of a frame: what is active now is what this frame draws.
        LoadingFirstDrawn = false;
        if (!_loadingDrawn)
        {
            _loadingDrawn = SceneObject.Find("LoadingScreen") is { ActiveInHierarchy: true } || SceneObject.Find("LoadingPanel") is { ActiveInHierarchy: true };
            LoadingFirstDrawn = _loadingDrawn;
        }
        _allocStart = GC.GetAllocatedBytesForCurrentThread();
        // A frame counts as played when it starts in a playable mode: the frame that finishes loading does not.
        if (cl.FrameTimes is null || _firstPlayable >= 0) return;
        if (GameController.Instance.OrNull() is not { GameState: GameState.Fps or GameState.Car }) return;
        _firstPlayable = _frameMs.Count;
        _firstPlayableSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        _cpuAtPlayable = Process.GetCurrentProcess().TotalProcessorTime;
        _gen1AtPlayable = GC.CollectionCount(1);
        _gen2AtPlayable = GC.CollectionCount(2);
    }

    public void EndFrame(int drawCalls, double submitMs = 0, int batchRebuilds = 0, float overdraw = 0f)
    {
        if (cl.FrameTimes is null) return;
        _frameMs.Add(Stopwatch.GetElapsedTime(_frameStart).TotalMilliseconds);
        Autodrive?.Frame(_frameMs[^1]);
        _allocBytes.Add(GC.GetAllocatedBytesForCurrentThread() - _allocStart);
        _drawCalls.Add(drawCalls);
        _submitMs.Add(submitMs);
        if (cl.Overdraw) _overdraw.Add(overdraw);
        if (_frameMs.Count > FrameTimeReport.WarmupFrames) _rebuilds += batchRebuilds;
        _slowFrames.EndFrame(_frameMs.Count - 1, _frameMs[^1], _firstPlayable >= 0);
    }

    private readonly SlowFrameLog _slowFrames = new();
    private readonly List<float> _overdraw = new();
    private TimeSpan _cpuAtPlayable;

    // CPU time of every thread (software GL draws on its own) per played frame: the work, steadier than frame times on a busy machine.
    private string CpuLine()
    {
        int played = _firstPlayable >= 0 ? _frameMs.Count - _firstPlayable : 0;
        if (played <= 0) return "";
        double ms = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtPlayable).TotalMilliseconds / played;
        return "cpu_ms_per_frame " + ms.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "\n";
    }

    private string OverdrawLine()
    {
        if (_overdraw.Count <= FrameTimeReport.WarmupFrames) return "";
        var played = _overdraw.Skip(FrameTimeReport.WarmupFrames).Order().ToArray();
        return "fragments_per_pixel_median " + played[played.Length / 2].ToString("0.00", System.Globalization.CultureInfo.InvariantCulture) + "\n";
    }

    /// <summary>Writes the frame-time figures (see <see cref="FrameTimeReport"/>).</summary>
    public void WriteFrameTimes()
    {
        if (cl.FrameTimes is null || _frameMs.Count == 0) return;
        bool played = _firstPlayable >= 0;
        if (_frameMs.Count <= FrameTimeReport.WarmupFrames)
            Log.Warn("[Tooling] only " + _frameMs.Count + " frames were timed: the figures include loading");
        try
        {
            File.WriteAllText(cl.FrameTimes, (Autodrive?.Report() ?? "") + FrameTimeReport.Format(_frameMs, _drawCalls, _submitMs, _allocBytes, _firstPlayable, _rebuilds,
                played ? GC.CollectionCount(1) - _gen1AtPlayable : 0, played ? GC.CollectionCount(2) - _gen2AtPlayable : 0, _firstPlayableSeconds)
                + CpuLine() + OverdrawLine() + _slowFrames.Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Tooling] cannot write the frame times to " + cl.FrameTimes + ": " + e.Message);
        }
    }
}

/// <summary>Real input with "forward" held down.</summary>
public sealed class WalkingInput(IInputSource inner) : IInputSource
{
    public void Poll(InputState state)
    {
        inner.Poll(state);
        state.Keys[(int)Key.W] = true;
    }

    public void SetCursorLocked(bool locked) => inner.SetCursorLocked(locked);
}
