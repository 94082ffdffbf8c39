namespace Kelp.Game.Data;

/// <summary>A table manager: loads its table once from the text of a JSON array of row objects.</summary>
public interface IConfigManager
{
    bool Init(string? _text);
}
