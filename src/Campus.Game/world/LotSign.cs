using Campus.Engine;
using Campus.Game.World;

namespace Objects;

/// <summary>
/// The price on an empty lot's sign. Stars and cards change what a building costs, so the amount is read
/// again once a second while the sign is shown (the text only changes when the price does).
/// </summary>
public sealed class LotSign : Component
{
    public Building? building;
    WorldLabel? _label;
    int _shown = -1;
    float _wait;

    protected override void Start() => _label = transform.Find("Price")?.sceneObject.GetComponent<WorldLabel>();

    protected override void Update()
    {
        if (building == null || _label == null) return;
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0f && _shown >= 0) return;
        _wait = 1f;
        int price = (int)MathF.Ceiling(Config.GetBuidlingCost((int)building.id, building.index));
        if (price == _shown) return;
        _shown = price;
        _label.text = NumberText.Int(price);
    }
}
