/*
 * Supplies the look of the dashboard's pages as a single compile-time string, with no logic or
 * state of its own. Its rules meet the markup only through element names, classes, ids and
 * attributes: DashboardTable.ToHtml, for example, writes the "export" paragraph and the "empty"
 * cell that are styled here. Nothing checks that link at build time, so a class renamed on one
 * side alone just loses its styling without an error. The palette sits in custom properties on
 * :root, but shadows and the dark text of warnings are literal colours, so changing --green leaves
 * the shadow of button.primary as it was.
 */
namespace Server.Dashboard;

/// <summary>The dashboard's one style sheet, in the game's colours: navy text on white cards, green, purple and amber accents.</summary>
public static class DashboardStyle
{
    /// <summary>
    /// The raw literal strips the closing delimiter's indentation from each line, so no line may be
    /// indented less, and the braces are plain CSS because nothing is interpolated. Order matters
    /// where specificity ties: the textarea rule must follow "input, select, textarea", whose
    /// "font: inherit" would otherwise undo its monospace font. Elsewhere specificity decides, so
    /// ".logout button" keeps its border although the later button rule sets 0. Padding counts
    /// inside widths, so main at 1240px leaves 1240 - 2 * 28 = 1184px: grid2 fits two columns (2 *
    /// 520 + 20 = 1060) and drops to one when less than 1060px is left.
    /// </summary>
    public const string Css = """
        @font-face { font-family: Quicksand; src: url(/dashboard/font-medium.ttf); font-weight: 500; font-display: swap; }
        @font-face { font-family: Quicksand; src: url(/dashboard/font-bold.ttf); font-weight: 700; font-display: swap; }
        :root { --navy: #1E2A44; --green: #38C172; --purple: #8E5CF7; --amber: #FFC23D; --red: #F2545B; --sky: #EEF1FA; }
        * { box-sizing: border-box; }
        body { margin: 0; font-family: Quicksand, system-ui, sans-serif; font-weight: 500; color: var(--navy); background: var(--sky); }
        header { display: flex; align-items: center; gap: 24px; padding: 12px 28px; background: var(--navy); color: #fff; flex-wrap: wrap; }
        .brand { font-weight: 700; font-size: 20px; display: flex; align-items: center; gap: 10px; }
        .brand small { font-weight: 500; opacity: .7; font-size: 14px; }
        .logo { width: 26px; height: 26px; border-radius: 50%; background: #111; box-shadow: 0 0 0 4px var(--green); display: inline-block; }
        nav { display: flex; gap: 6px; flex-wrap: wrap; }
        nav a { color: #fff; text-decoration: none; padding: 8px 14px; border-radius: 999px; opacity: .8; }
        nav a:hover { background: rgba(255,255,255,.12); opacity: 1; }
        nav a.active { background: var(--green); opacity: 1; font-weight: 700; }
        .logout { margin-left: auto; }
        .logout button { background: transparent; color: #fff; border: 2px solid rgba(255,255,255,.4); }
        main { max-width: 1240px; margin: 0 auto; padding: 24px 28px 60px; }
        h1 { font-size: 30px; margin: 8px 0 20px; }
        h2 { font-size: 19px; margin: 0 0 14px; }
        .card { background: #fff; border-radius: 18px; padding: 22px 26px; margin-bottom: 20px; box-shadow: 0 4px 0 #d5dbea; }
        .card.narrow { max-width: 420px; margin: 80px auto; }
        .tiles { display: grid; grid-template-columns: repeat(auto-fit, minmax(180px, 1fr)); gap: 16px; margin-bottom: 20px; }
        .tile { background: #fff; border-radius: 18px; padding: 18px 22px; box-shadow: 0 4px 0 #d5dbea; }
        .tile-value { font-weight: 700; font-size: 30px; }
        .tile-label { opacity: .7; font-size: 14px; }
        .grid2 { display: grid; grid-template-columns: repeat(auto-fit, minmax(520px, 1fr)); gap: 20px; }
        table { border-collapse: collapse; width: 100%; font-size: 15px; }
        th { text-align: left; font-weight: 700; border-bottom: 2px solid #e3e7f2; padding: 8px 10px; }
        td { border-bottom: 1px solid #eef0f6; padding: 7px 10px; font-variant-numeric: tabular-nums; }
        td.empty { opacity: .6; text-align: center; padding: 18px; }
        .chart svg { width: 100%; height: auto; }
        .warning { background: #FFF1F1; border: 2px solid var(--red); color: #8a1f24; border-radius: 14px; padding: 12px 16px; font-weight: 700; }
        .ok { background: #EFFAF3; border: 2px solid var(--green); color: #1d6b40; border-radius: 14px; padding: 12px 16px; }
        .problem { color: #8a1f24; font-weight: 700; }
        .saved { color: #1d6b40; font-weight: 700; }
        form.filters, div.filters { display: flex; gap: 14px; align-items: end; flex-wrap: wrap; }
        label { display: flex; flex-direction: column; gap: 4px; font-size: 14px; font-weight: 700; }
        input, select, textarea { font: inherit; color: inherit; border: 2px solid #d5dbea; border-radius: 10px; padding: 7px 10px; background: #fff; }
        textarea { width: 100%; min-height: 70px; font-family: ui-monospace, monospace; font-size: 13px; }
        button { font: inherit; font-weight: 700; border: 0; border-radius: 999px; padding: 9px 20px; cursor: pointer; background: #e3e7f2; color: var(--navy); }
        button.primary { background: var(--green); color: #fff; box-shadow: 0 4px 0 #2a9a5a; }
        button.danger { background: var(--red); color: #fff; box-shadow: 0 4px 0 #b83a40; }
        button.restore { background: var(--purple); color: #fff; padding: 5px 14px; }
        button.rollout { background: var(--amber); color: var(--navy); box-shadow: 0 4px 0 #d9a22f; }
        .rollout-card form { display: inline-flex; margin: 6px 14px 10px 0; vertical-align: bottom; }
        button:hover { filter: brightness(1.06); }
        textarea[name=raw] { min-height: 320px; }
        #ab-form td { vertical-align: top; }
        .fields { display: grid; grid-template-columns: repeat(auto-fill, minmax(260px, 1fr)); gap: 10px 18px; }
        .fields label { overflow-wrap: anywhere; font-size: 13px; }
        .fields h3 { grid-column: 1 / -1; margin: 14px 0 0; font-size: 16px; border-bottom: 2px solid #eef0f6; padding-bottom: 4px; }
        details summary { cursor: pointer; font-weight: 700; margin: 10px 0; }
        .muted { opacity: .65; font-size: 14px; }
        .signin { background: var(--navy); }
        .export { margin: 0 0 8px; text-align: right; font-size: 14px; }
        .export a, td a, .stopped a { color: var(--purple); font-weight: 700; }
        .steps { display: grid; grid-template-columns: repeat(3, 1fr); gap: 12px 18px; margin-bottom: 12px; }
        .step { display: flex; flex-direction: column; gap: 6px; border: 2px solid #eef0f6; border-radius: 14px; padding: 10px 12px; }
        .alert { margin-bottom: 14px; }
        .diff del { background: #FFE3E4; text-decoration: none; padding: 0 4px; border-radius: 4px; }
        .diff ins { background: #DDF6E6; text-decoration: none; padding: 0 4px; border-radius: 4px; }
        .stopped { overflow-wrap: anywhere; }
        """;
}
