using Engine;

namespace Game.Services;

/// <summary>Shows the advertising identifier, once known, in the first label among its children. Scene lifetime.</summary>
public class AdIDDisplay : Behaviour
{
    protected override void Start() => FetchAdID.AddOnCompleteListener(() =>
    {
        if (SceneObject.IsAlive() && SceneObject.GetComponentInChildren<Label>(includeInactive: true) is { } label)
            label.Text = FetchAdID.AdvertisingID ?? "";
    });
}
