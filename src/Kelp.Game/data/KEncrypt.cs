namespace Kelp.Game.Data;

/// <summary>The framework's XXTEA cipher (the save file).</summary>
public sealed class KEncrypt : XxteaCipher<KEncrypt>
{
    private KEncrypt()
    {
    }
}
