using System.Numerics;

namespace Pegwise.Engine.UI;

/// <summary>Shakes the view: offsets its target (by default its own object, e.g. the UI root) by a dying random offset.</summary>
public sealed class CameraShake : Component
{
    private XorShift _random = new(7);
    private Vector3 _rest;
    private float _elapsed;
    private GameObject? _shaken;

    /// <summary>Largest offset in UI units at the start of a shake.</summary>
    public float Strength { get; set; } = 20f;

    public float Duration { get; set; } = 0.4f;

    public GameObject? Target { get; set; }

    public bool IsShaking => _shaken is not null;

    public void Shake()
    {
        var target = Target.Alive() ?? GameObject;
        if (_shaken is null || !ReferenceEquals(_shaken, target))
        {
            Restore();
            _rest = target.LocalPosition;
            _shaken = target;
        }
        _elapsed = 0;
    }

    protected override void Update()
    {
        if (_shaken is null)
            return;
        _elapsed += Time.DeltaTime;
        if (_elapsed >= Duration || _shaken.IsDestroyed)
        {
            Restore();
            return;
        }
        var power = Strength * (1f - _elapsed / Duration);
        var angle = _random.NextFloat() * MathF.PI * 2f;
        _shaken.LocalPosition = _rest + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * power;
    }

    protected override void OnDisable() => Restore();

    private void Restore()
    {
        if (_shaken is { IsDestroyed: false })
            _shaken.LocalPosition = _rest;
        _shaken = null;
    }
}
