/*
 * Adds a stereo reverb tail to a mono signal, one sample per call. Process feeds the same input to
 * two Side objects that differ only in delay length; each runs it through parallel combs, averages
 * them and passes the result through the all-passes in series. The delay lines carry over between
 * calls, so samples must arrive in order, and the output holds only the reverb, not the dry input.
 */
using System.Runtime.CompilerServices;

namespace Starwake.Desktop.Sound;

/// <summary>
/// Small Schroeder-style reverb (four damped combs and two all-passes per side), mono in, stereo out.
/// The right side uses slightly longer delays so the tail is wide.
/// </summary>
internal sealed class Reverb
{
    private static readonly int[] CombLengths = [1557, 1617, 1491, 1422];
    private static readonly int[] AllPassLengths = [556, 441];
    /// <summary>
    /// Extra samples on each right-hand delay: the first comb is 1557 long on the left and 1580 on
    /// the right.
    /// </summary>
    private const int StereoSpread = 23;

    private readonly Side _left;
    private readonly Side _right;

    /// <param name="feedback">Comb feedback: 0.7 is a room, 0.86 a hall.</param>
    /// <param name="damping">0 bright … 1 dark tail.</param>
    public Reverb(float feedback, float damping)
    {
        _left = new Side(0, feedback, damping);
        _right = new Side(StereoSpread, feedback, damping);
    }

    public void Process(float input, out float left, out float right)
    {
        left = _left.Process(input);
        right = _right.Process(input);
    }

    private sealed class Side
    {
        private readonly float[][] _combs;
        private readonly float[] _combStore;
        private readonly int[] _combPos;
        private readonly float[][] _allPasses;
        private readonly int[] _allPassPos;
        private readonly float _feedback;
        private readonly float _damp;

        public Side(int spread, float feedback, float damping)
        {
            _combs = CombLengths.Select(n => new float[n + spread]).ToArray();
            _combStore = new float[_combs.Length];
            _combPos = new int[_combs.Length];
            _allPasses = AllPassLengths.Select(n => new float[n + spread]).ToArray();
            _allPassPos = new int[_allPasses.Length];
            _feedback = feedback;
            // At 1 the filter store would stay at zero and the combs would feed nothing back,
            // hence the 0.99 ceiling.
            _damp = Math.Clamp(damping, 0f, 0.99f);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public float Process(float input)
        {
            float sum = 0f;
            for (int c = 0; c < _combs.Length; c++)
            {
                float[] line = _combs[c];
                int p = _combPos[c];
                // The slot about to be overwritten holds the oldest sample, so the array length is
                // the delay.
                float y = line[p];
                // One-pole low-pass inside the loop: treble fades faster than bass with each pass.
                // Feedback must stay below 1 for the tail to die away.
                _combStore[c] = y * (1f - _damp) + _combStore[c] * _damp;
                line[p] = input + _combStore[c] * _feedback;
                _combPos[c] = p + 1 == line.Length ? 0 : p + 1;
                sum += y;
            }
            // Averages the four combs; the factor has to follow the number of entries in
            // CombLengths.
            float x = sum * 0.25f;
            for (int a = 0; a < _allPasses.Length; a++)
            {
                float[] line = _allPasses[a];
                int p = _allPassPos[a];
                float buffered = line[p];
                line[p] = x + buffered * 0.5f;
                x = buffered - x;
                _allPassPos[a] = p + 1 == line.Length ? 0 : p + 1;
            }
            return x;
        }
    }
}
