using Vardek;

namespace Framework.Tests.Core;

// Small screens for the manager's tests; their templates are written by ScreenFixture.
internal sealed class State_A : GameState { }
internal sealed class State_B : GameState { }
internal sealed class State_C : GameState { }
internal sealed class Popup_A : GameState { }
internal sealed class Popup_B : GameState { }
internal sealed class Popup_C : GameState { }
internal sealed class Popup_Missing : GameState { }

/// <summary>A popup that ignores the back key, like the loading popup.</summary>
internal sealed class Popup_Stubborn : GameState
{
    public override void Back() { }
}
