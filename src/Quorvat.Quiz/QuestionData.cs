using System.Text.Json.Serialization;

namespace com.quorvat.tools.quiz;

/// <summary>One multiple-choice question: its text, the right answer and the wrong ones.</summary>
public class QuestionData
{
    /// <summary>The question text.</summary>
    public string? Question;

    /// <summary>The right answer.</summary>
    public string? CorrectAnswer;

    /// <summary>The wrong answers, in the order they were written.</summary>
    public string[] FalseAnswers = Array.Empty<string>();

    /// <summary>One question object of a JSON question file.</summary>
    public class JSONData
    {
        /// <summary>Any non-empty text leaves the question out of the pool.</summary>
        public string Ignore = "";
        public string Question = "";
        /// <summary>Language name of the question, for example "German".</summary>
        public string Language = "";
        public string CorrectAnswer = "";
        public string WrongAnswer1 = "";
        public string WrongAnswer2 = "";
    }
}
