namespace Server.Tests;

/// <summary>
/// A server clock that moves only when the test says: timers (Task.Delay on the clock) fire when
/// <see cref="Advance"/> passes their time, so a held answer is tested without waiting for it.
/// </summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    readonly Lock _lock = new();
    readonly List<Timer> _timers = new();
    DateTimeOffset _now = start;
    TaskCompletionSource _timerAdded = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public override DateTimeOffset GetUtcNow()
    {
        lock (_lock) return _now;
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new Timer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    /// <summary>Waits (real time, bounded so a fault fails instead of hanging) until a timer is set; its delay.</summary>
    public async Task<TimeSpan> NextTimerAsync()
    {
        Task added;
        lock (_lock)
        {
            var pending = _timers.FirstOrDefault(t => t.Due != null);
            if (pending != null) return pending.Due!.Value - _now;
            added = _timerAdded.Task;
        }
        await added.WaitAsync(TimeSpan.FromSeconds(30));
        return await NextTimerAsync();
    }

    /// <summary>Moves the clock on and fires every timer that falls due.</summary>
    public void Advance(TimeSpan by)
    {
        List<Timer> due;
        lock (_lock)
        {
            _now += by;
            due = _timers.Where(t => t.Due <= _now).ToList();
            foreach (var t in due) t.Due = t.Period is { } p ? t.Due + p : null;
        }
        foreach (var t in due) t.Fire();
    }

    sealed class Timer(ManualClock clock, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset? Due { get; set; }
        public TimeSpan? Period { get; private set; }

        public void Fire() => callback(state);

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (clock._lock)
            {
                Due = dueTime == Timeout.InfiniteTimeSpan ? null : clock._now + dueTime;
                Period = period == Timeout.InfiniteTimeSpan || period == TimeSpan.Zero ? null : period;
                if (!clock._timers.Contains(this)) clock._timers.Add(this);
                if (Due != null)
                {
                    clock._timerAdded.TrySetResult();
                    clock._timerAdded = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                }
            }
            return true;
        }

        public void Dispose()
        {
            lock (clock._lock) clock._timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
