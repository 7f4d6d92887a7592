namespace Chipfall.Engine.UI;

/// <summary>Listeners of a changed value (a slider's). A throwing listener is logged; the rest still run.</summary>
public sealed class UIValueEvent : List<Action<float>>
{
    public void AddListener(Action<float> a) { if (a != null) Add(a); }
    public void RemoveListener(Action<float> a) => Remove(a);
    public void RemoveAllListeners() => Clear();

    public void Invoke(float value)
    {
        for (int i = 0; i < Count; i++)
        {
            var a = this[i];
            try { a(value); }
            catch (Exception ex)
            {
                Log.Current.Write(LogLevel.Exception, $"{ex.GetType().Name} in a UI listener: {ex.Message}", ex.ToString());
            }
        }
    }
}
