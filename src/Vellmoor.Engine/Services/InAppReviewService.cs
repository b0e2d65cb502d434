using Vellmoor.Engine.Logging;

namespace Vellmoor.Engine.Services;

/// <summary>
/// The store's in-app review service as a desktop run standing in for a phone has it: requesting a review flow
/// and launching it each answer on a later frame, with the outcome tests script (<see cref="NextRequestError"/>,
/// <see cref="NextLaunchError"/>). A launch shows nothing on the desktop; it is counted and logged. Get it with
/// <c>app.GetSystem&lt;InAppReviewService&gt;()</c>. Main thread only.
/// </summary>
public sealed class InAppReviewService : Core.EngineSystem
{
    private readonly List<(long Frame, Action Answer)> answers = [];

    /// <summary>The outcome of the next request; reset to <see cref="ReviewErrorCode.NoError"/> once used.</summary>
    public ReviewErrorCode NextRequestError { get; set; }

    /// <summary>The outcome of the next launch; reset to <see cref="ReviewErrorCode.NoError"/> once used.</summary>
    public ReviewErrorCode NextLaunchError { get; set; }

    public int FlowsRequested { get; private set; }

    public int FlowsLaunched { get; private set; }

    /// <summary>Asks for a review flow; the completion gets its information, or none and the error.</summary>
    public void RequestReviewFlow(Action<ReviewInfo?, ReviewErrorCode> completion)
    {
        FlowsRequested++;
        var error = NextRequestError;
        NextRequestError = ReviewErrorCode.NoError;
        Answer(() => completion(error == ReviewErrorCode.NoError ? new ReviewInfo() : null, error));
    }

    /// <summary>Launches the flow a request gave; information already used, or missing, fails as invalid.</summary>
    public void LaunchReviewFlow(ReviewInfo? info, Action<ReviewErrorCode> completion)
    {
        var error = info is null || info.Used ? ReviewErrorCode.InvalidReviewInfo : NextLaunchError;
        NextLaunchError = ReviewErrorCode.NoError;
        if (info is not null)
        {
            info.Used = true;
        }
        if (error == ReviewErrorCode.NoError)
        {
            FlowsLaunched++;
            Log.Info("Store review: the rating card would show now.");
        }
        Answer(() => completion(error));
    }

    private void Answer(Action answer) => answers.Add((App.Time.FrameCount, answer));

    protected internal override void FrameStart()
    {
        if (answers.Count == 0)
        {
            return;
        }
        var frame = App.Time.FrameCount;
        var due = answers.Where(a => a.Frame < frame).ToList();
        answers.RemoveAll(a => a.Frame < frame);
        foreach (var (_, answer) in due)
        {
            try
            {
                answer();
            }
            catch (Exception exception)
            {
                Log.Exception(exception, "Store review: a completion");
            }
        }
    }
}
