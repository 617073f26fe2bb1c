namespace MotoRua.Engine;

// Temporary stand-in until the engine's log lands; removed on merge.
public sealed class Log
{
    public List<string> Lines { get; } = new();
    public void Info(string message) => Lines.Add("INFO " + message);
    public void Error(string message) => Lines.Add("ERROR " + message);
    public void Error(string message, Exception e) => Lines.Add("ERROR " + message + ": " + e.Message);
}
