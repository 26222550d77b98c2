using RotorMech.Engine;
using RotorMech.Engine.Input;
using RotorMech.Engine.UI;
using EngineInput = RotorMech.Engine.Input.Input;

namespace RotorMech.Game.Frontend;

/// <summary>A button's key printed on it, as the bindings have it now: a key rebound in the
/// settings shows on the button once the settings close.</summary>
public sealed class BoundKeyLabel : Behaviour
{
    public string set = InputBindings.Robot;
    public string action = "";
    public Text? text;
    KeyCode shown = (KeyCode)(-1);

    protected override void Update()
    {
        if (text is null) return;
        var b = EngineInput.bindings.FindSet(set)?.FindVirtualButton(action);
        var key = b is { keys: [var first, ..] } ? first : KeyCode.None;
        if (key == shown) return;
        shown = key;
        text.text = key == KeyCode.None ? "" : KeyBindingStore.KeyName(key);
    }
}
