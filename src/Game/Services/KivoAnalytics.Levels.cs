/*
 * Turns level starts, completions and failures into progression events under one root, with a null
 * season or level sent as an empty string.
 */
using Engine;

namespace Kivo.Services;

public static partial class KivoAnalytics
{
    /// <summary>Progression events: "Levels", season, level.</summary>
    public static class Levels
    {
        public static void Start(string season, string level) => Send(ProgressionStatus.Start, season, level, 0);
        /// <summary>
        /// The stars travel as the event's score; Start and Fail have none and pass 0.
        /// </summary>
        public static void Complete(string season, string level, int stars) => Send(ProgressionStatus.Complete, season, level, stars);
        public static void Fail(string season, string level) => Send(ProgressionStatus.Fail, season, level, 0);

        static void Send(ProgressionStatus status, string season, string level, int score) =>
            Service.AddProgressionEvent(status, ProgressionRoot, season ?? string.Empty, level ?? string.Empty, score);
    }
}
