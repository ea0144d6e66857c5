using System.Globalization;
using System.Numerics;
using System.Text;
using Streetline.Platform.Core;
using Streetline.Platform.Maths;
using Streetline.Platform.Physics;
using Streetline.Platform.Rendering;
using Streetline.Platform.UI;

namespace Streetline.Game.Racing;

public sealed partial class LapwiseManager
{
    private readonly StringBuilder _board = new();

    /// <summary>The score of a car heading for checkpoint <paramref name="currentPosition"/>, <paramref name="distance"/> metres from it, on lap <paramref name="lap"/> of a course of <paramref name="checkpoints"/>.</summary>
    public static float Score(float distance, int currentPosition, int lap, int checkpoints) =>
        1f / (distance + 1f) + currentPosition + lap * checkpoints;

    /// <summary>
    /// Sorts <paramref name="cars"/> ascending by <paramref name="scores"/>, moving each car with its score: a
    /// selection sort that takes, for every slot, the first smallest score it meets.
    /// </summary>
    public static void SortByScore(Car[] cars, float[] scores)
    {
        for (int i = 0; i < cars.Length - 1; i++)
        {
            int min = i;
            for (int j = i + 1; j < cars.Length; j++)
            {
                if (scores[j] < scores[min])
                {
                    min = j;
                }
            }
            if (min != i)
            {
                (scores[i], scores[min]) = (scores[min], scores[i]);
                (cars[i], cars[min]) = (cars[min], cars[i]);
            }
        }
    }

    /// <summary>A lap time as minutes, seconds and hundredths, two digits each: "01:07:45".</summary>
    public static string FormatLapTime(float seconds)
    {
        if (!(seconds > 0f))
        {
            seconds = 0f;
        }
        int whole = (int)seconds;
        // Cut, not rounded; the small allowance keeps 43.24 s (stored as 43.2399...) from reading 43:23.
        int hundredths = Math.Min(99, (int)((seconds - whole) * 100f + 0.001f));
        return (whole / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture)
            + ":" + hundredths.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>The sentence of the finish panel for a place from 1: "You finished 1st!", "You finished 21st".</summary>
    public static string FinishSentence(int place) =>
        "You finished " + RaceManager.Ordinal(place) + (place is >= 1 and <= 3 ? "!" : "");

    /// <summary>
    /// Finish-line mode: a car whose object holds <paramref name="col"/> passes the lap line when it is heading
    /// for the last checkpoint; crossing the line while heading elsewhere after the first lap is logged.
    /// </summary>
    public void HittedFinishLine(Collider col)
    {
        ArgumentNullException.ThrowIfNull(col);
        if (!UsesFinishLapCollider)
        {
            return;
        }
        foreach (var car in Cars.ToArray())
        {
            if (car.CarTransform is { } carTransform && IsSelfOrAncestor(carTransform, col.Transform))
            {
                CrossFinishLine(car);
            }
        }
    }

    /// <summary>
    /// Finish-line mode, for a lap line found by other means than a trigger (a progress tracker's count of
    /// crossings): the same test as <see cref="HittedFinishLine"/>. <paramref name="lapTime"/>, when given, is the
    /// player's lap time shown instead of the manager's own clock.
    /// </summary>
    public void CrossFinishLine(Car car, float? lapTime = null)
    {
        ArgumentNullException.ThrowIfNull(car);
        // The player's race is over once finished; a finished player does not finish again.
        if (!UsesFinishLapCollider || (car.Player && Finished))
        {
            return;
        }
        int last = CheckpointCount - 1;
        if (car.CurrentPosition != last && car.CurrentLap > 1)
        {
            Engine.Log.Error("FinishLineShould be on last checkpoint");
        }
        if (car.CurrentPosition == last)
        {
            PassLapLine(car, lapTime);
        }
    }

    private static bool IsSelfOrAncestor(Transform candidate, Transform of)
    {
        for (var t = of; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, candidate))
            {
                return true;
            }
        }
        return false;
    }

    private void UpdateCheckpoints()
    {
        var container = _WaypointContainer;
        if (container is null || container.wp.Count == 0)
        {
            return;
        }
        var points = container.wp;
        float radius = container.WaypointRadius;
        // The sort below is the only thing that reorders the cars.
        foreach (var car in Cars)
        {
            if (car.CarTransform is not { } carTransform)
            {
                continue;
            }
            var position = carTransform.Position;
            if (car.Player && ShowNextCheckpoint && !(UsesFinishLapCollider && car.CurrentPosition == points.Count - 1))
            {
                int previous = car.CurrentPosition == 0 ? points.Count - 1 : car.CurrentPosition - 1;
                if (Vector3.Distance(position, points[previous].Position) > 2.5f * radius)
                {
                    SetMarker(points[previous], false);
                }
                SetMarker(points[Math.Min(car.CurrentPosition, points.Count - 1)], true);
            }
            if (car.distance < radius)
            {
                if (car.CurrentPosition < points.Count - 1)
                {
                    car.CurrentPosition++;
                    CheckpointReached?.Invoke(car, car.CurrentPosition - 1);
                }
                else if (!UsesFinishLapCollider)
                {
                    PassLapLine(car, null);
                    if (Finished)
                    {
                        return;
                    }
                }
            }
            int target = Math.Min(car.CurrentPosition, points.Count - 1);
            car.distance = Vector3.Distance(position, points[target].Position);
            if (car.Player && Arrow is not null)
            {
                PointArrow(points[target].Position);
                if (DistanceText is not null)
                {
                    DistanceText.Text = "Distance: " + (car.distance - radius).ToString("###", CultureInfo.InvariantCulture) + "yds";
                }
            }
            car.finalConverted = Score(car.distance, car.CurrentPosition, car.CurrentLap, points.Count);
        }

        if (A.Length != Cars.Length)
        {
            A = new float[Cars.Length];
        }
        for (int i = 0; i < Cars.Length; i++)
        {
            A[i] = Cars[i].finalConverted;
        }
        SortByScore(Cars, A);
    }

    private void PointArrow(Vector3 checkpoint)
    {
        if (MainCamera() is { } camera && !ReferenceEquals(Arrow!.Parent, camera.Transform))
        {
            Arrow.SetParent(camera.Transform, worldPositionStays: false);
            Arrow.LocalPosition = ArrowCameraOffset;
        }
        var toward = checkpoint - Arrow!.Position;
        if (toward.LengthSquared() > 1e-6f)
        {
            var wanted = Rotations.LookRotation(Vector3.Normalize(toward));
            Arrow.Rotation = Quaternion.Slerp(Arrow.Rotation, wanted, Math.Clamp(Time.DeltaTime * 5f, 0f, 1f));
        }
    }

    private static void SetMarker(Transform checkpoint, bool visible)
    {
        foreach (var renderer in checkpoint.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
        {
            renderer.Enabled = visible;
        }
    }

    private void UpdatePositions()
    {
        var camera = MainCamera();
        _shownLabels.Clear();
        for (int i = Cars.Length - 1, place = 1; i >= 0; i--, place++)
        {
            var car = Cars[i];
            if (car.Player)
            {
                if (PlayerPosition is not null)
                {
                    PlayerPosition.Text = place.ToString(CultureInfo.InvariantCulture);
                }
                playerPlaceInArray = i;
            }
        }
        // Nearest first, so that where labels would cover each other the nearer car's is the one shown.
        _byDistance.Clear();
        for (int i = 0; i < Cars.Length; i++)
        {
            if (Cars[i].PositionText is not null && Cars[i].CarTransform is { } t)
            {
                _byDistance.Add((camera is null ? float.PositiveInfinity : Vector3.Distance(t.Position, camera.Transform.Position), i));
            }
        }
        _byDistance.Sort();
        foreach (var (_, i) in _byDistance)
        {
            var car = Cars[i];
            PlaceLabel(car.PositionText!, car.CarTransform!.Position + new Vector3(0f, car.CarHeight, 0f), camera, Cars.Length - i, car.Name);
        }
    }

    private readonly List<(float Distance, int Index)> _byDistance = [];
    private readonly List<Vector2> _shownLabels = [];

    /// <summary>Labels closer than this on the screen, pixels across and down, would cover each other.</summary>
    private static readonly Vector2 LabelClearance = new(110f, 34f);

    private bool Covers(Vector2 at)
    {
        foreach (var p in _shownLabels)
        {
            if (MathF.Abs(p.X - at.X) < LabelClearance.X && MathF.Abs(p.Y - at.Y) < LabelClearance.Y)
            {
                return true;
            }
        }
        return false;
    }

    // The labels hang on a screen canvas: each goes where its point above the car falls on the screen.
    private void PlaceLabel(SceneObject label, Vector3 point, Camera? camera, int place, string name)
    {
        var text = label.GetComponentInChildren<TextLabel>(includeInactive: true);
        float distance = camera is null ? float.PositiveInfinity : Vector3.Distance(point, camera.Transform.Position);
        string content = distance < NameLabelDistance ? place.ToString(CultureInfo.InvariantCulture) + " : " + name
            : distance < PlaceLabelDistance ? place.ToString(CultureInfo.InvariantCulture) : "";
        var screen = camera?.WorldToScreenPoint(point) ?? new Vector3(0f, 0f, -1f);
        var at = new Vector2(screen.X, screen.Y);
        if (screen.Z <= 0.5f || Covers(at))
        {
            content = "";
        }
        if (content.Length > 0)
        {
            _shownLabels.Add(at);
        }
        if (text is not null)
        {
            text.Text = content;
        }
        if (label.GetComponent<RectLayout>() is { } rect && WorldCanvas is { } canvas && content.Length > 0)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.Zero;
            rect.Pivot = new Vector2(0.5f, 0f);
            rect.AnchoredPosition = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        }
    }

    private void UpdateLeaderboard()
    {
        _board.Clear();
        for (int i = Cars.Length - 1, place = 1; i >= 0; i--, place++)
        {
            var car = Cars[i];
            _board.Append(place.ToString(CultureInfo.InvariantCulture)).Append(". ").Append(car.Name).Append('\n');
            if (car.Player && LapTracker is not null)
            {
                LapTracker.Text = "Lap: " + car.CurrentLap.ToString(CultureInfo.InvariantCulture) + "/" + MaxLaps.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (PlayerPositionList is not null)
        {
            PlayerPositionList.Text = _board.ToString();
        }
    }

    private void UpdateLapTime()
    {
        if (CurrentLapTime is null)
        {
            return;
        }
        LapTime = LapClock?.Invoke() ?? LapTime + Time.DeltaTime;
        CurrentLapTime.Text = "Lap time: " + FormatLapTime(LapTime);
    }

    private void UpdateArrows()
    {
        foreach (var car in SavedList)
        {
            if (car.carArrow is { } arrow && car.CarTransform is { } carTransform)
            {
                arrow.Transform.SetPositionAndRotation(carTransform.Position + new Vector3(0f, ArrowHeight, 0f),
                    Rotations.Euler(90f, 0f, -carTransform.EulerAngles.Y));
            }
        }
    }

    private void PassLapLine(Car car, float? lapTime)
    {
        int checkpoints = CheckpointCount;
        if (car.Player && car.CurrentLap >= MaxLaps)
        {
            Finish(lapTime);
            return;
        }
        car.CurrentPosition = 0;
        car.CurrentLap++;
        if (car.Player)
        {
            if (ShowNextCheckpoint && checkpoints >= 2 && _WaypointContainer is { } container)
            {
                SetMarker(container.wp[checkpoints - 2], false);
            }
            ShowLastLap(lapTime);
        }
        LapCompleted?.Invoke(car, car.CurrentLap - 1);
    }

    private void ShowLastLap(float? lapTime)
    {
        if (LastLapTime is not null)
        {
            LastLapTime.Text = "Last lap: " + FormatLapTime(lapTime ?? LapTime);
            LapTime = 0f;
        }
    }

    private void Finish(float? lapTime)
    {
        Finished = true;
        Arrow?.SceneObject.SetActive(false);
        var player = Player ?? Cars.First(c => c.Player);
        ShowLastLap(lapTime);
        int place = PlaceOf(player);
        finishedPanel.Finished_Panel?.SetActive(true);
        if (finishedPanel.FinishedText is not null)
        {
            finishedPanel.FinishedText.Text = FinishSentence(place);
        }
        if (player.CarTransform?.SceneObject.GetComponent<RigidBody>() is { } body)
        {
            body.Drag = 1f;
        }
        LapCompleted?.Invoke(player, player.CurrentLap);
        PlayerFinished?.Invoke(place);
    }
}
