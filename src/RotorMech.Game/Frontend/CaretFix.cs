using System.Collections;
using RotorMech.Engine;
using RotorMech.Engine.UI;

namespace RotorMech.Game.Frontend;

/// <summary>Gives an input field's caret, made when the field starts, the plain interface material
/// so that it draws.</summary>
public sealed class CaretFix : Behaviour
{
    public InputField? inputField;

    protected override void Start() => StartCoroutine(Fix());

    IEnumerator Fix()
    {
        yield return null;
        inputField ??= GetComponent<InputField>();
        if (inputField is null) yield break;
        var caret = inputField.transform.Find(inputField.name + InputField.CaretSuffix);
        caret?.GetComponent<CanvasRenderer>()?.SetMaterial(UiMaterial.defaultMaterial, UiTextures.white);
    }
}
