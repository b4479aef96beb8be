namespace com.quorvat.tools.toolkit;

public static partial class MathTools
{
    /// <summary>Holds either an integer or a float.</summary>
    public class FloatInt
    {
        private float _float;
        private int _integer;
        private bool _isFloat;

        public FloatInt(int value) => _integer = value;

        public FloatInt(float value)
        {
            _float = value;
            _isFloat = true;
        }

        public bool IsFloat => _isFloat;
        public bool IsInt => !_isFloat;

        /// <summary>The float; 0 when built from an integer.</summary>
        public float FloatValue => _float;

        /// <summary>The integer; 0 when built from a float.</summary>
        public int IntValue => _integer;
    }
}
