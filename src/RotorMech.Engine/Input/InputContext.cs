namespace RotorMech.Engine.Input;

/// <summary>
/// Puts a binding set in force while this component is enabled and its object active: the
/// player's current form carries its set, a dialog or a menu the menu set. The last one enabled
/// wins; a <see cref="modal"/> one (a dialog over the game) wins over every other, so gameplay
/// reads no input while it is up.
/// </summary>
public sealed class InputContext : Behaviour
{
    public string set = InputBindings.Menu;
    public bool modal;

    protected override void OnEnable() => EngineContext.Current.GetService<InputBindings>().Enter(this);

    protected override void OnDisable() => EngineContext.CurrentOrNull?.GetService<InputBindings>().Leave(this);
}
