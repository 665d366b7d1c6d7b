namespace Kivo.Screens;

/// <summary>Shortcut to the shared loading popup.</summary>
public static class Loading
{
    public static void Show() => Popup_Loading.Show();

    public static void Hide() => Popup_Loading.Hide();
}
