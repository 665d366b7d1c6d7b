using Engine;
using Kivo.Config;
using Kivo.Services;

namespace Kivo.Screens;

/// <summary>
/// The pause popup's "Report a problem" link for testers: shown only in debug mode; a tap writes a bug report
/// (the last run's replay, configuration, A/B values, log, profile, build) and says where it went.
/// </summary>
public class UiReportProblem : Behaviour
{
    public const string Saved = "Report saved, path copied";
    public const string Failed = "Report failed, see the log";

    public Button? button;
    public Text? label;

    protected override void Awake()
    {
        if (!KivoConfig.DebugMode)
        {
            SceneObject.SetActive(false);
            return;
        }
        button?.onClick.AddListener(Report);
    }

    void Report()
    {
        var path = BugReport.Create();
        if (label != null) label.Value = path != null ? Saved : Failed;
    }
}
