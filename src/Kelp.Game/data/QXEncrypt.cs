namespace Kelp.Game.Data;

/// <summary>The SDK side's XXTEA cipher (the SDK configuration resources); identical to <see cref="KEncrypt"/>.</summary>
public sealed class QXEncrypt : XxteaCipher<QXEncrypt>
{
    private QXEncrypt()
    {
    }
}
