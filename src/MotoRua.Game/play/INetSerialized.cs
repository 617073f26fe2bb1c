namespace MotoRua.Game;

/// <summary>A component whose state a network view streams: it writes on the own copy and reads the same values on a remote copy.</summary>
public interface INetSerialized
{
    void OnSerializeView(NetStream stream);
}
