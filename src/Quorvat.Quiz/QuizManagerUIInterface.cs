using Nerimo.Platform;

namespace com.quorvat.tools.quiz;

/// <summary>A screen that the quiz manager tells when a run starts and when it ends.</summary>
public abstract class QuizManagerUIInterface : Component
{
    /// <summary>A run starts.</summary>
    public virtual void Init(QuizManager quizManager) { }

    /// <summary>The run ended.</summary>
    public virtual void Finished() { }
}
