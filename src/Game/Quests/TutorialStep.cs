using Roamtown.Platform;

namespace Roamtown.Game.Quests;

/// <summary>
/// Ends tutorial point <see cref="point"/> when what it teaches has happened (<see cref="done"/> turns true while
/// the point is the current one): the tutorial then shows the next point.
/// </summary>
public sealed class TutorialStep : Behaviour
{
    public Tutorial? tutorial;
    public int point;
    public Func<bool>? done;

    protected override void Update()
    {
        if (!tutorial.Alive() || done is null || tutorial.CurPoint != point) return;
        if (tutorial.curTutorArray.Length <= point || tutorial.curTutorArray[point] == 0) return;
        if (done()) tutorial.ShowNext(point);
    }
}
