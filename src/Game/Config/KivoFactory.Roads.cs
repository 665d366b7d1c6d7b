using System.Globalization;
using Engine;
using Kivo.Gameplay;
using Vardek;

namespace Kivo.Config;

public partial class KivoFactory
{
    /// <summary>Road pieces by theme: start, number piece, digits, end, and the segments of each difficulty.</summary>
    public static class Roads
    {
        public const string Root = "Game/Roads/Theme_";

        /// <summary>The shared road materials.</summary>
#pragma warning disable IDE1006 // the game's own name for it, which its code calls
        public static RoadMaterials materials => Instance.roadMaterials;
#pragma warning restore IDE1006

        public static string ThemeFolder(int themeId) => Root + themeId.ToString(CultureInfo.InvariantCulture) + "/";

        public static string DifficultyFolder(int themeId, int difficulty)
            => ThemeFolder(themeId) + difficulty.ToString(CultureInfo.InvariantCulture) + "/";

        /// <summary>The segment files of one difficulty, in id order; a fresh lookup on every call.</summary>
        public static List<ResourceEx.File> GetFilesByDifficulty(int themeId, int difficulty)
            => ResourceEx.LoadAll(DifficultyFolder(themeId, difficulty), false);

        /// <summary>The segment template at <paramref name="index"/> modulo the folder size; null for an empty folder.</summary>
        public static Road? GetByDifficulty(int index, int themeId, int difficulty)
        {
            var files = GetFilesByDifficulty(themeId, difficulty);
            if (files.Count == 0) return null;
            return Resources.Load<Road>(files[Wrap(index, files.Count)].path);
        }

        public static Road? CreateStart(Transform? parent, int themeId) => CreatePiece<Road>(parent, ThemeFolder(themeId) + "Start");

        public static Road? CreateEnd(Transform? parent, int themeId) => CreatePiece<Road>(parent, ThemeFolder(themeId) + "End");

        public static NumberSegment? CreateNumberSegment(Transform? parent, int themeId)
            => CreatePiece<NumberSegment>(parent, ThemeFolder(themeId) + "NumberSegment");

        /// <summary>The transform of a new model of digit <paramref name="number"/>, or null.</summary>
        public static Transform? CreateNumber(Transform? parent, int themeId, int number)
            => CreatePiece<Transform>(parent, ThemeFolder(themeId) + "Numbers/" + number.ToString(CultureInfo.InvariantCulture));

        // Fixed pieces take their pose from the caller (or from chaining), not from the template.
        static T? CreatePiece<T>(Transform? parent, string path) where T : Component
        {
            var template = Resources.Load<T>(path);
            if (template == null)
            {
                Log.Error("KivoFactory: road piece \"" + path + "\" is missing");
                return null;
            }
            return CloneUnder(template, parent, copyLocalValues: false);
        }
    }
}
