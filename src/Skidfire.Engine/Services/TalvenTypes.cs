namespace Skidfire.Engine.Services;

public enum TalvenInitializationError { InternalError, InvalidArgument }

public enum TalvenLoadError { NotInitialized, InternalError, InvalidArgument, NoFill, NoConnection }

public enum TalvenShowError { NotInitialized, NotReady, VideoPlayerError, InvalidArgument, AlreadyShowing, InternalError }

/// <summary>How a shown Talven advert ended.</summary>
public enum TalvenShowCompletionState { Skipped, Completed, Unknown }

public enum TalvenBannerPosition { TopLeft, TopCenter, TopRight, BottomLeft, BottomCenter, BottomRight, Center }

/// <summary>Callbacks for one Talven banner load.</summary>
public sealed class TalvenBannerLoadOptions
{
    public Action? loadCallback;
    public Action<string>? errorCallback;
}

public interface ITalvenInitializationListener
{
    void OnInitializationComplete();
    void OnInitializationFailed(TalvenInitializationError error, string message);
}

public interface ITalvenLoadListener
{
    void OnTalvenAdLoaded(string placementId);
    void OnTalvenAdFailedToLoad(string placementId, TalvenLoadError error, string message);
}

public interface ITalvenShowListener
{
    void OnTalvenShowFailure(string placementId, TalvenShowError error, string message);
    void OnTalvenShowStart(string placementId);
    void OnTalvenShowClick(string placementId);
    void OnTalvenShowComplete(string placementId, TalvenShowCompletionState state);
}
