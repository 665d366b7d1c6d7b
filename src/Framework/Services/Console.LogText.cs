using Engine;

namespace Vardek;

public sealed partial class Console
{
    /// <summary>One line of the log, measured once; it has a label only while it is in view.</summary>
    public sealed partial class LogText
    {
        /// <summary>How many times in a row the same text arrived.</summary>
        public int repeated = 1;
        public Color color = Color.White;
        public string text = string.Empty;
        /// <summary>Position in the content: 0 or negative, downward.</summary>
        public float top;
        public float height;

        public string VisualText => repeated < 2 ? text : "(" + repeated + ") " + text;

        /// <summary>What a label shows: <see cref="VisualText"/> cut to <see cref="MaxShownLength"/> characters.</summary>
        public string ShownText
        {
            get
            {
                var visual = VisualText;
                if (visual.Length <= MaxShownLength) return visual;
                return string.Concat(visual.AsSpan(0, MaxShownLength), "... (", (visual.Length - MaxShownLength).ToString(System.Globalization.CultureInfo.InvariantCulture), " more characters in the saved log)");
            }
        }
    }
}
