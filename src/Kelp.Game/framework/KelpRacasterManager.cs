namespace Kelp.Game.Framework;

/// <summary>
/// The pointer-input ban: while banned, neither scene objects nor UI controls receive pointer input.
/// The start-up object applies <see cref="BanChanged"/> to the main camera's and the canvas's raycasters.
/// </summary>
public sealed class KelpRacasterManager : IGameManagerBase
{
    public KelpRacasterManager(KelpGame _kelpGame)
        : base(_kelpGame)
    {
    }

    public bool IsBanned { get; private set; }

    /// <summary>Raised with the new ban state on every <see cref="KEventName.E_BanRaycaster"/>.</summary>
    public event Action<bool>? BanChanged;

    public override void InitFunc() => mKelpGame.AddEvent(KEventName.E_BanRaycaster, BanRaycasterFunc);

    public void BanRaycasterFunc(object[] _payload)
    {
        var ban = (bool)_payload[0];
        IsBanned = ban;
        BanChanged?.Invoke(ban);
    }
}
