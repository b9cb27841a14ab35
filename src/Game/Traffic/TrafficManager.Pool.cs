/*
 * Lends cars to the manager and takes them back, so that driving traffic reuses objects instead of
 * building new ones. Rent pops a stacked car of the wanted template and builds one only when the
 * stack has none alive; Return resets the car and pushes it back. Prewarming fills the stacks
 * through the same build and return steps. The holder object doubles as the sign that the pool is
 * open: once Clear has destroyed it, nothing new is built.
 */
using Roamtown.Platform;

namespace Roamtown.Game.Traffic;

public sealed partial class TrafficManager
{
    /// <summary>Inactive cars by template, kept under a "Pool" holder below the manager.</summary>
    public sealed class Pool
    {
        private readonly TrafficManager _owner;
        private readonly List<string> _prefabs;
        /// <summary>
        /// Keyed by the template's index in _prefabs, as are the values of _indexOf.
        /// </summary>
        private readonly Dictionary<int, Stack<TrafficVehicle>> _stacks = new();
        /// <summary>
        /// Keeps the entry while a car is out on loan, so Return finds the right stack without
        /// going by the name.
        /// </summary>
        private readonly Dictionary<TrafficVehicle, int> _indexOf = new(ReferenceEqualityComparer.Instance);
        private SceneObject? _root;
        private readonly int _prewarm;

        public Pool(TrafficManager owner, List<string>? prefabs, int prewarm)
        {
            _owner = owner;
            // The list is held, not copied, and the stacks are keyed by position, so reordering it
            // would mix up the templates.
            _prefabs = prefabs ?? new List<string>();
            _prewarm = Math.Max(prewarm, 0);
            for (int i = 0; i < _prefabs.Count; i++) _stacks[i] = new Stack<TrafficVehicle>(Math.Max(_prewarm, 4));
            _root = new SceneObject("Pool", owner.Transform);
        }

        /// <summary>Cars waiting in the pool, all templates together.</summary>
        public int Count
        {
            get
            {
                int n = 0;
                foreach (var s in _stacks.Values) n += s.Count;
                return n;
            }
        }

        public Transform? Holder => _root.Alive() ? _root.Transform : null;

        /// <summary>The length of the longest car made so far (m).</summary>
        public float LongestCar { get; private set; }

        /// <summary>
        /// Runs all steps within this call, for callers that can afford the wait.
        /// </summary>
        public void Prewarm()
        {
            var steps = PrewarmSteps();
            while (steps.MoveNext()) { }
        }

        /// <summary>The prewarm one car per step, for a frame slicer: building them all in one frame is a hitch.</summary>
        public System.Collections.IEnumerator PrewarmSteps()
        {
            for (int i = 0; i < _prefabs.Count; i++)
            {
                for (int k = 0; k < _prewarm; k++)
                {
                    // The pool may be cleared between two steps, so the holder is checked anew
                    // before each car.
                    if (!_root.Alive()) yield break;
                    var car = InstantiateNew(i, inactive: true);
                    if (car is not null) Return(car);
                    yield return null;
                }
            }
        }

        /// <summary>
        /// An index out of range is clamped: with three templates, 7 gives the last one, 2. The car
        /// comes without a lane or a useful position, so the caller must place it; null means there
        /// are no templates or the build failed.
        /// </summary>
        public TrafficVehicle? Rent(int prefabIndex)
        {
            if (_prefabs.Count == 0) return null;
            int i = Math.Clamp(prefabIndex, 0, _prefabs.Count - 1);
            if (_stacks.TryGetValue(i, out var stack))
            {
                while (stack.Count > 0)
                {
                    var car = stack.Pop();
                    // A car destroyed while it waited is dropped here, and the next one is tried.
                    if (!car.Alive()) continue;
                    car.SceneObject.SetActive(true);
                    car.Transform.SetParent(_owner.Transform, keepWorldPose: true);
                    return car;
                }
            }
            return InstantiateNew(i, inactive: false);
        }

        /// <summary>
        /// The caller must have taken the car out of its own lists first, as the car may be rented
        /// again at once.
        /// </summary>
        public void Return(TrafficVehicle? v)
        {
            if (!v.Alive()) return;
            v.leader = null;
            v.lane = null;
            v.v = 0f;
            // A block left by a junction or a cleared course would otherwise hold the car on its
            // next lane.
            v.ClearExternalBlocks();
            v.SceneObject.SetActive(false);
            if (_root.Alive()) v.Transform.SetParent(_root.Transform, keepWorldPose: false);
            if (!_indexOf.TryGetValue(v, out int i))
            {
                i = GuessPrefabIndex(v);
                _indexOf[v] = i;
            }
            if (!_stacks.TryGetValue(i, out var stack))
            {
                stack = new Stack<TrafficVehicle>(8);
                _stacks[i] = stack;
            }
            stack.Push(v);
        }

        /// <summary>
        /// Destroys the waiting cars and then the holder. Afterwards Prewarm does nothing and Rent
        /// has nothing to build under, which also ends a prewarm still in progress.
        /// </summary>
        public void Clear()
        {
            foreach (var stack in _stacks.Values)
            {
                while (stack.Count > 0)
                {
                    var car = stack.Pop();
                    if (car.Alive()) SceneObject.Destroy(car.SceneObject);
                }
            }
            _stacks.Clear();
            _indexOf.Clear();
            if (_root.Alive()) SceneObject.Destroy(_root);
            _root = null;
        }

        /// <summary>
        /// Null when the pool is cleared, the template cannot be made or it lacks a TrafficVehicle;
        /// in the last case the useless object is destroyed again.
        /// </summary>
        private TrafficVehicle? InstantiateNew(int prefabIndex, bool inactive)
        {
            if (!_root.Alive()) return null;
            var obj = Assets.Instantiate(_prefabs[prefabIndex], _root.Transform);
            if (obj is null) return null;
            var car = obj.GetComponent<TrafficVehicle>();
            if (car is null)
            {
                Log.Error("[TrafficManager] template \"" + _prefabs[prefabIndex] + "\" has no TrafficVehicle");
                SceneObject.Destroy(obj);
                return null;
            }
            if (inactive) obj.SetActive(false);
            car.Manager = _owner;
            _indexOf[car] = prefabIndex;
            // Only ever grows. The manager picks the template after testing for room, so it tests
            // with this length: once cars of 4 and 10 exist, it leaves room for 10.
            LongestCar = MathF.Max(LongestCar, car.length);
            return car;
        }

        /// <summary>
        /// For a car this pool did not build: "van(Clone)" is matched as "van", case included, and
        /// an unknown name falls to the first template.
        /// </summary>
        private int GuessPrefabIndex(TrafficVehicle v)
        {
            string name = v.SceneObject.Name.Replace("(Clone)", "").Trim();
            for (int i = 0; i < _prefabs.Count; i++)
                if (string.Equals(_prefabs[i], name, StringComparison.Ordinal)) return i;
            return 0;
        }
    }
}
