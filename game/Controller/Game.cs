/// <summary>Base of scene controllers: remembers when it was created.</summary>
public abstract class Game : CheckedComponent
{
    public float timestampAtGameCreated;

    public override void OnAwake()
    {
        timestampAtGameCreated = Engine.Time.time;
        base.OnAwake();
    }
}
