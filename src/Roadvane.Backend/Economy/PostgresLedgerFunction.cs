/*
 * Holds the server-side half of a ledger run as SQL text, together with the SQLSTATE it refuses
 * with. PostgresLedger.RunAsync passes a plan's steps as a JSON array, and the function loops over
 * them in array order, picking a branch by each step's kind. The steps share the local variables,
 * above all v_vc: it starts as the locked balance, is replaced by each debit or credit, and is
 * what later grant rows and the filled answer report. A request id already recorded ends the call
 * before the loop, with the stored response as the answer and saturated left null.
 */
namespace Roadvane.Backend.Economy;

/// <summary>
/// The PL/pgSQL function rv_apply that runs a ledger plan on PostgreSQL in one round trip. It does what
/// <see cref="LedgerTransaction"/> and <see cref="LedgerRunner"/> do on SQLite, step for step: lock the
/// account row, then (in statements of their own, each seeing what committed while it waited) check the
/// request record, run the steps, fill the answer and keep it under the request id. A refusal raises
/// SQLSTATE <see cref="RefusalState"/> with the code as its message and the step's index as its detail,
/// which rolls back everything the call did. Created by the schema migration; a change is a new
/// migration step with CREATE OR REPLACE (the payouts' steps were added that way).
/// </summary>
public static class PostgresLedgerFunction
{
    /// <summary>
    /// The filter in PostgresLedger.RunAsync compares against this constant, but the SQL below is a
    /// plain raw string that spells the same code out in each RAISE, so both must change together.
    /// If they differ, a refusal escapes as a PostgresException and never becomes a LedgerRefusal.
    /// Errors raised without this code, such as an unknown step kind or a unique violation, pass
    /// that filter on purpose of its condition and still roll the statement back. PostgreSQL
    /// requires five characters, digits or upper-case letters.
    /// </summary>
    public const string RefusalState = "RV000";

    /// <summary>
    /// Limits differ by step: credit refuses a balance above 2147483647, while book stops there and
    /// adds the statistic's name to saturated, only on the run that reaches the ceiling. Integer
    /// division picks the band in book: income going from 4000 to 4200 leaves bucket 0 for bucket
    /// 1, while 4200 to 4300 touches no bucket. Claim requires the stored amount times limit to
    /// equal the step's amount, so 500 with limit 2 must claim 1000. Video marks the session paid
    /// before counting, and a refusal undoes that mark. v_index counts from 0, matching plan.Steps,
    /// and must advance once per step.
    /// </summary>
    public const string Create = """
        CREATE OR REPLACE FUNCTION rv_apply(
            p_account TEXT, p_request TEXT, p_operation TEXT, p_hash TEXT, p_now BIGINT, p_currency TEXT,
            p_steps JSONB, p_answer JSONB, p_fill_balance BOOLEAN,
            OUT answer TEXT, OUT saturated TEXT)
        LANGUAGE plpgsql VOLATILE AS $fn$
        DECLARE
            v_vc BIGINT;
            v_answer JSONB := p_answer;
            v_step JSONB;
            v_index INT := 0;
            v_amount BIGINT;
            v_old BIGINT;
            v_new BIGINT;
            v_last BIGINT;
            v_prev_operation TEXT;
            v_prev_hash TEXT;
            v_prev_response TEXT;
            v_character TEXT;
            v_name TEXT;
            v_due BIGINT;
            v_claimed BIGINT;
            v_count BIGINT;
        BEGIN
            SELECT vc INTO v_vc FROM accounts WHERE id = p_account FOR UPDATE;
            IF NOT FOUND THEN
                RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1001', DETAIL = '-1';
            END IF;
            IF p_request IS NOT NULL THEN
                SELECT operation, request_hash, response INTO v_prev_operation, v_prev_hash, v_prev_response
                    FROM requests WHERE account_id = p_account AND request_id = p_request;
                IF FOUND THEN
                    IF v_prev_operation <> p_operation OR (v_prev_hash IS NOT NULL AND v_prev_hash <> p_hash) THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1017', DETAIL = '-1';
                    END IF;
                    answer := v_prev_response;
                    RETURN;
                END IF;
            END IF;

            FOR v_step IN SELECT value FROM jsonb_array_elements(p_steps) LOOP
                v_amount := COALESCE((v_step->>'amount')::BIGINT, 0);
                CASE v_step->>'kind'
                WHEN 'cooldown' THEN
                    SELECT MAX(created_at) INTO v_last FROM ledger
                        WHERE account_id = p_account AND item_id = v_step->>'item' AND operation = 'purchase';
                    IF v_last IS NOT NULL AND p_now - v_last < v_amount THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1014', DETAIL = v_index::TEXT;
                    END IF;
                WHEN 'own_character' THEN
                    PERFORM 1 FROM characters WHERE id = v_step->>'character' AND account_id = p_account;
                    IF NOT FOUND THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1005', DETAIL = v_index::TEXT;
                    END IF;
                WHEN 'no_truck' THEN
                    PERFORM 1 FROM characters WHERE account_id = p_account AND (type = v_step->>'item' OR name = v_step->>'name');
                    IF FOUND THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1031', DETAIL = v_index::TEXT;
                    END IF;
                WHEN 'add_item' THEN
                    INSERT INTO items (id, account_id, owner, item_id, item_class, created_at)
                        VALUES (v_step->>'id', p_account, COALESCE(v_step->>'character', ''), v_step->>'item', v_step->>'itemClass', p_now)
                        ON CONFLICT (account_id, owner, item_id) DO NOTHING;
                    IF NOT FOUND THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1031', DETAIL = v_index::TEXT;
                    END IF;
                WHEN 'create_character' THEN
                    INSERT INTO characters (id, account_id, name, type, created_at)
                        VALUES (v_step->>'id', p_account, v_step->>'name', v_step->>'item', p_now);
                WHEN 'debit' THEN
                    -- The guarded update and its ledger row in one statement.
                    WITH moved AS (
                        UPDATE accounts SET vc = vc - v_amount WHERE id = p_account AND vc >= v_amount RETURNING vc)
                    INSERT INTO ledger (account_id, request_id, operation, currency, amount, balance_after, item_id, character_id, created_at)
                        SELECT p_account, p_request, p_operation, p_currency, -v_amount, moved.vc, v_step->>'item', v_step->>'character', p_now
                        FROM moved
                        RETURNING balance_after INTO v_vc;
                    IF NOT FOUND THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1059', DETAIL = v_index::TEXT;
                    END IF;
                WHEN 'credit' THEN
                    WITH moved AS (
                        UPDATE accounts SET vc = vc + v_amount WHERE id = p_account AND vc <= 2147483647 - v_amount RETURNING vc)
                    INSERT INTO ledger (account_id, request_id, operation, currency, amount, balance_after, item_id, character_id, created_at)
                        SELECT p_account, p_request, COALESCE(v_step->>'entry', p_operation), p_currency, v_amount, moved.vc, v_step->>'item', NULL, p_now
                        FROM moved
                        RETURNING balance_after INTO v_vc;
                    IF NOT FOUND THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1007', DETAIL = v_index::TEXT;
                    END IF;
                WHEN 'grant' THEN
                    INSERT INTO ledger (account_id, request_id, operation, currency, amount, balance_after, item_id, character_id, created_at)
                        VALUES (p_account, p_request, p_operation, p_currency, 0, v_vc, v_step->>'item', v_step->>'character', p_now);
                WHEN 'book' THEN
                    IF v_amount <> 0 THEN
                        -- Stops at the ceiling; the value before comes from the same statement.
                        UPDATE statistics s SET value = LEAST(o.value + v_amount, 2147483647)
                            FROM (SELECT value FROM statistics WHERE account_id = p_account AND name = v_step->>'statistic') o
                            WHERE s.account_id = p_account AND s.name = v_step->>'statistic'
                            RETURNING o.value, s.value INTO v_old, v_new;
                        IF NOT FOUND THEN
                            v_old := NULL;
                            v_new := LEAST(v_amount, 2147483647);
                            INSERT INTO statistics (account_id, name, value, version) VALUES (p_account, v_step->>'statistic', v_new, 0);
                        END IF;
                        -- Players per band of 4096 (RankBuckets), for the leaderboard statistic only.
                        IF v_step->>'statistic' = 'income' AND (v_old IS NULL OR v_old / 4096 <> v_new / 4096) THEN
                            IF v_old IS NOT NULL THEN
                                UPDATE statistic_buckets SET players = players - 1 WHERE name = 'income' AND bucket = v_old / 4096;
                            END IF;
                            INSERT INTO statistic_buckets (name, bucket, players) VALUES ('income', v_new / 4096, 1)
                                ON CONFLICT (name, bucket) DO UPDATE SET players = statistic_buckets.players + 1;
                        END IF;
                        IF v_new = 2147483647 AND COALESCE(v_old, 0) < 2147483647 THEN
                            saturated := concat_ws(',', saturated, v_step->>'statistic');
                        END IF;
                    END IF;
                WHEN 'first_truck' THEN
                    SELECT id, name INTO v_character, v_name FROM characters WHERE account_id = p_account AND type = v_step->>'item';
                    IF NOT FOUND THEN
                        v_character := v_step->>'id';
                        v_name := v_step->>'name';
                        INSERT INTO characters (id, account_id, name, type, created_at)
                            VALUES (v_character, p_account, v_name, v_step->>'item', p_now);
                        INSERT INTO ledger (account_id, request_id, operation, currency, amount, balance_after, item_id, character_id, created_at)
                            VALUES (p_account, p_request, p_operation, p_currency, 0, v_vc, v_step->>'item', v_character, p_now);
                    END IF;
                    UPDATE accounts SET first_truck_character = v_character WHERE id = p_account AND first_truck_character IS NULL;
                    v_answer := v_answer || jsonb_build_object('characterId', v_character, 'characterName', v_name);
                WHEN 'video' THEN
                    -- The day's count includes this session, so the cap is a plain comparison.
                    UPDATE video_sessions SET paid_at = p_now
                        WHERE id = v_step->>'id' AND account_id = p_account AND closed_at IS NOT NULL
                        AND paid_at IS NULL AND closed_at - opened_at >= v_amount;
                    IF NOT FOUND THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1022', DETAIL = v_index::TEXT;
                    END IF;
                    SELECT COUNT(*) INTO v_count FROM video_sessions WHERE account_id = p_account AND paid_at > p_now - 86400000;
                    IF v_count > (v_step->>'limit')::BIGINT THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1023', DETAIL = v_index::TEXT;
                    END IF;
                WHEN 'open_payout' THEN
                    IF COALESCE((v_step->>'period')::BIGINT, 0) > 0 THEN
                        SELECT MAX(opened_at) INTO v_last FROM payouts WHERE account_id = p_account AND kind = v_step->>'item';
                        IF v_last IS NOT NULL AND p_now - v_last < (v_step->>'period')::BIGINT THEN
                            RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1014', DETAIL = v_index::TEXT;
                        END IF;
                    END IF;
                    INSERT INTO payouts (id, account_id, kind, reference, amount, opened_at, due_at)
                        VALUES (v_step->>'id', p_account, v_step->>'item', v_step->>'name', v_amount, p_now,
                                p_now + COALESCE((v_step->>'limit')::BIGINT, 0))
                        ON CONFLICT (id) DO NOTHING;
                    IF NOT FOUND THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1021', DETAIL = v_index::TEXT;
                    END IF;
                WHEN 'claim' THEN
                    SELECT amount, due_at, claimed_at INTO v_old, v_due, v_claimed FROM payouts
                        WHERE id = v_step->>'id' AND account_id = p_account AND kind = v_step->>'item';
                    IF NOT FOUND THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1020', DETAIL = v_index::TEXT;
                    ELSIF v_claimed IS NOT NULL THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1021', DETAIL = v_index::TEXT;
                    ELSIF p_now < v_due THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1014', DETAIL = v_index::TEXT;
                    ELSIF v_old * (v_step->>'limit')::BIGINT <> v_amount THEN
                        RAISE EXCEPTION USING ERRCODE = 'RV000', MESSAGE = '1006', DETAIL = v_index::TEXT;
                    END IF;
                    UPDATE payouts SET claimed_at = p_now WHERE id = v_step->>'id';
                ELSE
                    RAISE EXCEPTION 'unknown ledger step %', v_step->>'kind';
                END CASE;
                v_index := v_index + 1;
            END LOOP;

            IF p_fill_balance THEN
                v_answer := jsonb_set(v_answer, '{balance}', to_jsonb(v_vc));
            END IF;
            answer := v_answer::TEXT;
            IF p_request IS NOT NULL THEN
                INSERT INTO requests (account_id, request_id, operation, request_hash, response, created_at)
                    VALUES (p_account, p_request, p_operation, p_hash, answer, p_now);
            END IF;
        END
        $fn$;
        """;
}
