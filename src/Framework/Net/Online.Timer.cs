using Engine;

namespace Vardek;

public static partial class Online
{
    /// <summary>
    /// Named countdowns that survive restarts. The time base is the device's local clock plus
    /// <see cref="Offset"/> (zero: nothing synchronises it). Timers load when the component is
    /// created and save on <see cref="Set"/>, on pause and on quit. Main thread.
    /// </summary>
    public sealed class Timer : Behaviour
    {
        public const string StorageKey = "Vardek.Online.Timer";

        /// <summary>One countdown; its fields are its stored form.</summary>
        [Serializable]
        public sealed class TimeData
        {
            public int id;

            /// <summary>Start, in <see cref="CurrentSeconds"/>.</summary>
            public long startTime;

            public float duration;
        }

        // The timers belong to one game: a new game (or test) starts with none until it loads its own.
        internal sealed class Clock
        {
            public List<TimeData> data = new();
            public TimeSpan deltaTime = TimeSpan.Zero;
            public Timer? component;
        }

        static Clock Timers => PerGame.Get<Clock>();

        static List<TimeData> Stored { get => Timers.data; set => Timers.data = value; }
        static TimeSpan Offset => Timers.deltaTime;

        /// <summary>Whether the clock's offset came from a time server; never in this game.</summary>
        public static bool Synced => false;

        public static Timer? Instance => IsNullOrDead(Timers.component) ? null : Timers.component;

        /// <summary>All timers, at most one per id.</summary>
        public static IReadOnlyList<TimeData> Data => Stored;

        public static DateTime CurrentTime => DeviceClock.Now + Offset;

        /// <summary>Whole seconds since the start of year 1 on the timer clock.</summary>
        public static long CurrentSeconds => CurrentTime.Ticks / TimeSpan.TicksPerSecond;

        /// <summary>Starts or restarts a timer (a start of 0 means now) and saves.</summary>
        public static void Set(int timerId, float duration, long startTime = 0)
        {
            var timer = Find(timerId);
            if (timer == null)
            {
                timer = new TimeData { id = timerId };
                Stored.Add(timer);
            }
            timer.duration = duration;
            timer.startTime = startTime != 0 ? startTime : CurrentSeconds;
            Save();
        }

        /// <summary>
        /// Whole seconds left on the timer's stored duration (negative once run out); a timer that does
        /// not exist is started now with <paramref name="duration"/>.
        /// </summary>
        public static int GetRemainSeconds(int timerId, float duration)
        {
            var timer = Find(timerId);
            if (timer == null)
            {
                Set(timerId, duration, 0);
                timer = Find(timerId)!;
            }
            // In double: second counts since year 1 are far beyond what a float holds to the second.
            var remain = Math.Floor(timer.startTime + (double)timer.duration - CurrentSeconds);
            return (int)Math.Clamp(remain, int.MinValue, int.MaxValue);
        }

        public static bool Exist(int timerId) => Find(timerId) != null;

        /// <summary>Deletes the timers with that id in memory; the next save makes it last.</summary>
        public static void Remove(int timerId) => Stored.RemoveAll(t => t.id == timerId);

        /// <summary>Replaces the timers with the stored list; keeps the current list when nothing is stored.</summary>
        public static void Load()
        {
            var stored = PlayerPrefsEx.GetObject(StorageKey, Stored);
            stored.RemoveAll(t => t == null);
            Stored = stored;
        }

        public static void Save() => PlayerPrefsEx.SetObject(StorageKey, Stored);

        /// <summary>A count of seconds since 1970-01-01 00:00 UTC as local time.</summary>
        public static DateTime UnixTimeToLocalTime(long unixSeconds) => DateTimeOffset.FromUnixTimeSeconds(unixSeconds).LocalDateTime;

        /// <summary>Adds the component to the game manager's object, kept across scene loads, when there is none.</summary>
        public static void Init()
        {
            if (Instance != null) return;
            var existing = SceneObject.FindAnyObjectByType<Timer>();
            if (existing != null) { Timers.component = existing; return; }
            var holder = GameManager.Game.SceneObject;
            DontDestroyOnLoad(holder);
            holder.AddComponent<Timer>();
        }

        protected override void Awake()
        {
            Timers.component = this;
            Load();
        }

        protected override void OnApplicationPause(bool paused) => Save();

        protected override void OnApplicationQuit() => Save();

        protected override void OnDestroy()
        {
            var timers = Timers;
            if (timers.component == this) timers.component = null;
        }

        static TimeData? Find(int timerId)
        {
            foreach (var t in Stored)
                if (t.id == timerId) return t;
            return null;
        }
    }
}
