namespace Korv;

/// <summary>The balance formulas over a battle's progress record, beside the record.</summary>
public static class SessionProgressFormulas
{
    extension(ConstantData)
    {
        /// <summary>
        /// The player's PvE rating after a battle: it moves a fixed share of the way toward the
        /// battle's score (65 % below player level 10, 35 % from there); a win never lowers it, a
        /// loss never raises it, and PvP battles, restarts and lost challenges leave it.
        /// </summary>
        public static int CalcPveRating(int level, int currentRating, SessionProgress sessionProgress)
        {
            if (sessionProgress.Mode.IsPvP())
            {
                return currentRating;
            }
            int d = sessionProgress.DifficultyLevel + sessionProgress.DifficultyMode switch
            {
                DifficultyMode.Hard => 5,
                DifficultyMode.Easy => -5,
                _ => 0,
            };
            if (d < 1)
            {
                d = 1;
            }
            SessionResult result = sessionProgress.Result;
            if (result is SessionResult.None or SessionResult.Restart)
            {
                return currentRating;
            }
            int c = sessionProgress.ChallengeNumber;
            if (result is SessionResult.Loss or SessionResult.Aborted && c >= 1)
            {
                return currentRating;
            }
            int lost = sessionProgress.WavesTotal - sessionProgress.WavesDefended;
            int hpLost = sessionProgress.StartPlayerHp - sessionProgress.PlayerHp;
            float hpWeight = c == 0 ? 0.2f : 0.03f;
            float s;
            switch (result)
            {
                case SessionResult.Win:
                    s = ((c * 0.7f + d) - hpWeight * hpLost) * 10f + 10f;
                    if (s < currentRating)
                    {
                        return currentRating;
                    }
                    break;
                case SessionResult.Loss:
                    s = (d + lost * -0.35f) * 10f + 10f;
                    break;
                case SessionResult.Aborted:
                    s = ((d - hpWeight * hpLost) + lost * -0.35f) * 10f + 10f;
                    break;
                default:
                    return currentRating;
            }
            if (result != SessionResult.Win && s > currentRating)
            {
                return currentRating;
            }
            float k = level < 10 ? 0.65f : 0.35f;
            float move = k * (Math.Max(s, 0f) - currentRating);
            return currentRating + ConstantData.TruncateToInt(move);
        }
    }
}
